using System.Numerics;
using Engine.Scenes;

namespace Tarn.Showcase;

/// <summary>Turns every shape of the bench scene a little each frame, so the world changes as a game's does.</summary>
internal sealed class BenchSpinner : Component
{
    private readonly List<Transform> _items = new();
    private float _angle;

    public void Add(Transform item) => _items.Add(item);

    protected override void Update()
    {
        _angle += Engine.Time.Clock.DeltaTime * 40f;
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].LocalEulerAngles = new Vector3(0f, 0f, _angle + (i * 7f));
        }
    }
}
