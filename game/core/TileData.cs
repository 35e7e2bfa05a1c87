using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>Designer data of one tile type, kept under "Tiles"; only its type is consulted by the puzzle.</summary>
public class TileData : DataAsset
{
    public TileType tileType = TileType.Tile1;
    public int reward = 10;
    public Color color = Color.White;
    public Material? material;
    public Sprite? sprite;
    public SfxSound? soundClip;

    public TileType TileType => tileType;

    public int Reward => reward;

    public Color Color => color;

    public Material? Material => material;

    public Sprite? Sprite => sprite;

    public SfxSound? SoundClip => soundClip;
}
