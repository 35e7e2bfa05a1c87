/*
 * Holds the tiles as one list per column, where a tile's index is its row. Update handles a press
 * first, then moves each tile towards the height its index asks for. Pop only has to take a tile
 * out of its list: those above it drop one index, and the same movement slides them down.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tarn.Showcase;

/// <summary>
/// The demo's board: a tap pops the tile under the pointer (found through the main camera's ray) with a burst,
/// and the tiles above it slide down to keep the column packed.
/// </summary>
internal sealed class DemoBoard : Component
{
    private const float TileHalf = 0.46f;
    private const float FallSpeed = 9f;
    private readonly List<List<GameObject>> _columns = new();
    private ParticleBurst? _pop;

    public void Add(int column, GameObject tile)
    {
        // Fills in missing columns, so a first tile in column 3 also creates empty columns 0 to 2.
        // Tiles of a column must be added bottom first, since their order becomes their row.
        while (_columns.Count <= column)
        {
            _columns.Add(new List<GameObject>());
        }

        _columns[column].Add(tile);
    }

    protected override void Start()
    {
        var pop = new GameObject("Pop");
        pop.Transform.SetParent(Transform, false);
        _pop = pop.AddComponent<ParticleBurst>();
        _pop.Count = 28;
        _pop.Speed = 4f;
        _pop.Lifetime = 0.6f;
        _pop.Gravity = 9f;
        _pop.Size = 0.22f;
        _pop.SortOrder = 30;
    }

    protected override void Update()
    {
        var input = Input.System;
        // The negated pattern also holds when there is no event system, so the board still takes
        // presses in a scene without UI.
        if (input.PointerPressedThisFrame && EventSystem.Current is not { PressBeganOverUI: true } && Camera.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            // Only the ray's origin is used, not its direction, which suits an orthographic camera
            // looking straight along z.
            Pop(new Vector2(ray.Origin.X, ray.Origin.Y));
        }

        var dt = Engine.Time.Clock.DeltaTime;
        for (var c = 0; c < _columns.Count; c++)
        {
            var column = _columns[c];
            for (var row = 0; row < column.Count; row++)
            {
                var t = column[row].Transform;
                // Centres sit half a unit up, so row 0 rests at 0.5 and row 2 at 2.5. At 9 units a
                // second a one-row drop takes about 0.11 seconds.
                var target = new Vector3(c, row + 0.5f, 0f);
                t.LocalPosition = new Vector3(c, Mathf.MoveTowards(t.LocalPosition.Y, target.Y, FallSpeed * dt), 0f);
            }
        }
    }

    private void Pop(Vector2 point)
    {
        for (var c = 0; c < _columns.Count; c++)
        {
            var column = _columns[c];
            for (var row = 0; row < column.Count; row++)
            {
                var tile = column[row];
                var p = tile.Transform.Position;
                // Tests where the tile is now, not its resting place, so a falling tile can be hit
                // too.
                if (MathF.Abs(point.X - p.X) <= TileHalf && MathF.Abs(point.Y - p.Y) <= TileHalf)
                {
                    if (_pop is not null && tile.GetComponent<SpriteRenderer>() is { } sprite)
                    {
                        _pop.Transform.Position = p;
                        _pop.Colors = [sprite.Color, Color.White];
                        _pop.Play();
                    }

                    // Leaves the list before it is destroyed, so Update does not touch its
                    // transform again. The return keeps a tap to one tile and ends the loop over
                    // the list just changed.
                    column.RemoveAt(row);
                    GameObject.Destroy(tile);
                    return;
                }
            }
        }
    }
}
