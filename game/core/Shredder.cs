/*
 * Moves its object each frame while the level manager, fetched once in Start, reports the game on.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>Advances along +X while the level is being played.</summary>
public class Shredder : Component
{
    public float moveSpeed = 0.5f;

    private LevelManager? _levelManager;

    protected override void Start() => _levelManager = LevelManager.Instance;

    protected override void Update()
    {
        if (_levelManager is { IsGameOn: true })
        {
            // World space keeps the path along +X however the object is turned.
            Transform.Translate(new Vector3(moveSpeed * Clock.DeltaTime, 0f, 0f), Space.World);
        }
    }
}
