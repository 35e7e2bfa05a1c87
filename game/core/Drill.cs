/*
 * Turns its object about its own axes by speed times the frame's time.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>Spins without pause and kills every tile it touches.</summary>
public class Drill : Component
{
    public Vector3 speed = new(0f, 100f, 0f);

    protected override void Update() => Transform.Rotate(speed * Clock.DeltaTime, Space.Self);

    protected override void OnTriggerEnter(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Tag == "Tile")
        {
            // The collider entered may sit below its Tile; with no Tile found, nothing happens.
            other.GetComponentInParent<Tile>()?.Die();
        }
    }
}
