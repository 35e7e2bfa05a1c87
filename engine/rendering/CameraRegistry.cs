/*
 * Keeps the list that cameras join on enable and leave on disable, and picks the main one afresh
 * at each read.
 */
namespace Engine.Rendering;

/// <summary>The enabled cameras of one host, in the order they were enabled.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _enabled = new();

    public void Add(Camera camera)
    {
        // Removing first prevents a duplicate and moves a camera added again to the end, the
        // newest place.
        _enabled.Remove(camera);
        _enabled.Add(camera);
    }

    public void Remove(Camera camera) => _enabled.Remove(camera);

    public Camera? Main
    {
        get
        {
            for (var i = _enabled.Count - 1; i >= 0; i--)
            {
                var c = _enabled[i];
                if (c.IsActiveAndEnabled && c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            // No active camera has the tag: with A enabled before B, B is returned.
            for (var i = _enabled.Count - 1; i >= 0; i--)
            {
                if (_enabled[i].IsActiveAndEnabled)
                {
                    return _enabled[i];
                }
            }

            return null;
        }
    }
}
