using System.Numerics;
using Engine.Scenes;

namespace Tarn.Showcase;

/// <summary>Drifts an object to the right and brings it back in from the left edge (clouds).</summary>
internal sealed class DemoDrift : Component
{
    public float speed = 0.3f;
    public float wrapAt = 7f;

    protected override void Update()
    {
        var p = Transform.Position + new Vector3(speed * Engine.Time.Clock.DeltaTime, 0f, 0f);
        if (p.X > wrapAt)
        {
            p.X = -wrapAt;
        }

        Transform.Position = p;
    }
}
