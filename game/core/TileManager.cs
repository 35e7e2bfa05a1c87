using System.Numerics;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Pooling;
using Engine.Random;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>The tile catalogue: one data asset per type, loaded from "Tiles", and the pool of death effects.</summary>
public class TileManager : Component
{
    public ObjectPool? tileDiePool;

    private readonly Dictionary<TileType, TileData> _tiles = new();
    private TileData[] _allTiles = Array.Empty<TileData>();

    public static TileManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<TileManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    public IReadOnlyDictionary<TileType, TileData> Tiles => _tiles;

    protected override void Awake()
    {
        if (Instance is not null && Instance.IsLive && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        _allTiles = Resources.LoadAll<TileData>("Tiles").ToArray();
        foreach (var data in _allTiles)
        {
            if (!_tiles.TryAdd(data.TileType, data))
            {
                Log.Error($"Two tile data assets are of type {data.TileType}; {data.Name} is ignored");
            }
        }
    }

    /// <summary>A catalogue asset at a uniform random index; null when the catalogue is empty.</summary>
    public TileData? GetRandomTileData() => _allTiles.Length == 0 ? null : _allTiles[Rng.Range(0, _allTiles.Length)];

    /// <summary>Spawns one death effect where the tile stands, tinted with the tile's own look and sized by its match.</summary>
    public void TileDie(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var effect = tileDiePool?.Spawn(tile.Transform.Position, Quaternion.Identity);
        if (effect?.GetComponent<TileDeathEffect>() is { } death)
        {
            death.Play(tile.spriteRenderer?.Color ?? tile.TileData?.Color ?? Engine.Mathematics.Color.White, tile.DeathStrength);
        }
    }
}
