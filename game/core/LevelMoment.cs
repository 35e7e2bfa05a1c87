using System.Numerics;

namespace Tarn.Core;

/// <summary>
/// A level as it stood at one moment at rest, to be put back exactly: every tile (cell, type by its object, shown
/// and alive or not, size), the runner (see <see cref="RunnerMoment"/>), each shredder's place and each drill's
/// turn. A level's pieces are found once: tiles are never destroyed, only put away when they die, so saving again
/// allocates nothing.
/// </summary>
internal sealed class LevelMoment
{
    private readonly RunnerMoment _runnerMoment = new();
    private Level? _level;
    private Tile[] _tiles = [];
    private TileMoment[] _tileMoments = [];
    private Shredder[] _shredders = [];
    private Vector3[] _shredderPlaces = [];
    private Drill[] _drills = [];
    private Quaternion[] _drillTurns = [];
    private PlayerCharacter? _runner;

    /// <summary>The level whose pieces it holds.</summary>
    public Level? Level => _level;

    /// <summary>Whether the level's tiles are all still: none sliding or swapping, none dying.</summary>
    public bool AtRest()
    {
        foreach (var tile in _tiles)
        {
            if (tile.GameObject.ActiveSelf && (!tile.IsAlive || tile.IsMoving))
            {
                return false;
            }
        }

        return _runner is { IsAliveRunner: true };
    }

    /// <summary>Saves the level as it stands; false (and nothing kept) when anything of it is still moving.</summary>
    public bool Save(Level level)
    {
        if (_level != level)
        {
            Gather(level);
        }

        if (!AtRest())
        {
            return false;
        }

        for (var i = 0; i < _tiles.Length; i++)
        {
            _tileMoments[i] = _tiles[i].Save();
        }

        for (var i = 0; i < _shredders.Length; i++)
        {
            _shredderPlaces[i] = _shredders[i].Transform.LocalPosition;
        }

        for (var i = 0; i < _drills.Length; i++)
        {
            _drillTurns[i] = _drills[i].Transform.LocalRotation;
        }

        _runner!.Save(_runnerMoment);
        return true;
    }

    /// <summary>Puts back the level last saved, all of it in the same moment.</summary>
    public void Restore()
    {
        for (var i = 0; i < _tiles.Length; i++)
        {
            _tiles[i].Restore(_tileMoments[i]);
        }

        for (var i = 0; i < _shredders.Length; i++)
        {
            _shredders[i].Transform.LocalPosition = _shredderPlaces[i];
        }

        for (var i = 0; i < _drills.Length; i++)
        {
            _drills[i].Transform.LocalRotation = _drillTurns[i];
        }

        _runner?.Restore(_runnerMoment);
    }

    private void Gather(Level level)
    {
        _level = level;
        var root = level.GameObject;
        _tiles = [.. root.GetComponentsInChildren<Tile>(includeInactive: true)];
        _tileMoments = new TileMoment[_tiles.Length];
        _shredders = [.. root.GetComponentsInChildren<Shredder>(includeInactive: true)];
        _shredderPlaces = new Vector3[_shredders.Length];
        _drills = [.. root.GetComponentsInChildren<Drill>(includeInactive: true)];
        _drillTurns = new Quaternion[_drills.Length];
        _runner = root.GetComponentInChildren<PlayerCharacter>(includeInactive: true);
    }
}
