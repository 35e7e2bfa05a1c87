using System.Numerics;
using Engine.Collision;
using Engine.Physics2D;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>A marker on one cell that can find the tile standing on it and kill it.</summary>
public class GridNode : Component
{
    public LayerMask tileLayer;

    public Tile? MyTile { get; private set; }

    public void FindTile()
    {
        var p = Transform.Position;
        var hit = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), 0.1f, tileLayer);
        MyTile = hit?.GameObject.GetComponent<Tile>();
    }

    public void Die()
    {
        if (MyTile is null)
        {
            return;
        }

        MyTile.Die();
        MyTile = null;
    }
}
