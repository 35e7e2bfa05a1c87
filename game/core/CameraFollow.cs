using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>
/// Frames what the player needs: the runner, the board ahead of it and every board the player has worked that the
/// runner has still to cross, with the pits, spikes and blades along them, the goal once it is near, the nearest
/// shredder once it closes in, and the next board or a farther shredder when they fit comfortably. The zoom comes
/// from those boxes, between limits on how much the screen's shorter side shows, and the boxes stay below the
/// interface's bar along the top. At the level's start the view snaps to the way to a near goal; once the runner
/// first stops or the player first presses, a closing shredder comes before the goal. Position and zoom follow with
/// a smooth damp on unscaled time, so the view still settles while the game is paused, and hold still for a moment
/// under a held pointer.
/// </summary>
public class CameraFollow : Component
{
    /// <summary>The runner; found by itself when unset.</summary>
    public Transform? target;

    /// <summary>Room kept in view ahead of the runner, in world units.</summary>
    public float leadX = 2.2f;
    public float smoothTime = 0.35f;

    /// <summary>The view's centre never goes left of this.</summary>
    public float minX = float.NegativeInfinity;

    /// <summary>Room kept around what is framed, in world units.</summary>
    public float margin = 0.5f;

    /// <summary>The fewest world units the screen's shorter side shows: the closest the view comes.</summary>
    public float minShortSide = 8.5f;

    /// <summary>What may be framed when it fits keeps the shorter side within this many units.</summary>
    public float comfortShortSide = 14f;

    /// <summary>
    /// The most world units the shorter side shows: at 540 pixels across a cell is still 36 wide, big enough to drag
    /// without a miss. Only the runner and the boards it needs are framed past it.
    /// </summary>
    public float maxShortSide = 15f;

    /// <summary>How far beyond the last board's far edge the goal still counts as near.</summary>
    public float goalReach = 8f;

    /// <summary>A shredder whose teeth come this close behind the runner is framed before the goal.</summary>
    public float hazardReach = 6f;

    /// <summary>How much of a framed shredder shows behind its teeth.</summary>
    public float shredderShown = 1.5f;

    /// <summary>The height of the interface's bar along the top, in pixels of the reference canvas.</summary>
    public float topInset = 340f;
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>The share of spare height that goes above what is framed; the rest goes below.</summary>
    public float verticalBias = 0.35f;

    /// <summary>Seconds the view holds still under a held pointer, so the tile pressed stays under it.</summary>
    public float holdWhilePressed = 0.75f;

    /// <summary>The fastest glide, in half view heights a second, and never slower than <see cref="minPace"/>, which outruns the runner.</summary>
    public float panPace = 1.6f;
    public float minPace = RunnerBody.MoveSpeed * 1.6f;

    /// <summary>The fastest zoom, in view sizes a second.</summary>
    public float zoomPace = 1.2f;

    /// <summary>Swap feedback shakes this one; its local offset is added to the camera's place.</summary>
    public Transform? shake;

    /// <summary>Scaled with the zoom, so the sky always covers the view and the sun keeps its place on screen.</summary>
    public Transform? backdrop;

    /// <summary>The zoom (half the view's height) at which the backdrop has its own size.</summary>
    public float backdropSize = 7.2f;

    /// <summary>Room kept behind the runner's centre.</summary>
    public const float RunnerBack = 0.6f;

    /// <summary>The height framed above the runner's feet.</summary>
    private const float RunnerTop = RunnerBody.Height + 0.3f;

    /// <summary>A pit without spikes shows this deep.</summary>
    private const float PitShown = 2.5f;

    private static readonly Comparison<Grid> _byLeftEdge = (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X);

    private readonly List<Grid> _boards = new();
    private readonly List<Shredder> _shredders = new();
    private readonly List<(Transform Drill, float Radius)> _drills = new();
    private readonly List<Area> _dangers = new();
    private readonly List<bool> _played = new();
    private Camera? _camera;
    private Level? _level;
    private Goal? _goal;
    private Vector2 _rest;
    private float _size;
    private Vector2 _velocity;
    private float _sizeVelocity;
    private float _heldFor;
    private bool _snapped;
    private bool _surveying = true;
    private Vector3 _runnerAt;
    private Vector3 _lastAim;
    private Vector3 _aimRate;
    private float _stillFor;
    private Area _framed;

    /// <summary>The camera moved; the one on this object.</summary>
    public Camera? View => _camera;

    /// <summary>The box framed now (before the margin), as its lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Framed => (new Vector2(_framed.MinX, _framed.MinY), new Vector2(_framed.MaxX, _framed.MaxY));

    /// <summary>The board the runner has still to cross, nearest first; null past the last one.</summary>
    public Grid? BoardAhead { get; private set; }

    /// <summary>The shredder nearest behind the runner, or null.</summary>
    public Shredder? NearestShredder { get; private set; }

    /// <summary>Whether the goal is near and so framed.</summary>
    public bool FramesGoal { get; private set; }

    /// <summary>Whether the nearest shredder is framed.</summary>
    public bool FramesShredder { get; private set; }

    /// <summary>The share of the screen's height under the interface's bar along the top.</summary>
    public float TopShare
    {
        get
        {
            if (_camera is null)
            {
                return 0f;
            }

            var scale = MathF.Min(_camera.PixelWidth / referenceResolution.X, _camera.PixelHeight / referenceResolution.Y);
            return Mathf.Clamp(topInset * scale / _camera.PixelHeight, 0f, 0.5f);
        }
    }

    /// <summary>The world rectangle in view and not under the bar along the top.</summary>
    public (Vector2 Min, Vector2 Max) ClearView
    {
        get
        {
            if (_camera is null)
            {
                return (Vector2.Zero, Vector2.Zero);
            }

            var (min, max) = _camera.ViewBounds;
            return (min, new Vector2(max.X, max.Y - (2f * _camera.OrthographicSize * TopShare)));
        }
    }

    /// <summary>The world x of the nearest shredder's teeth; negative infinity without one.</summary>
    public float ShredderTeethX => NearestShredder is { } s ? LevelShapes.ShredderFront(s.Transform.Position.X) + LevelShapes.ShredderTeeth : float.NegativeInfinity;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        _rest = new Vector2(Transform.Position.X, Transform.Position.Y);
        _size = _camera?.OrthographicSize ?? backdropSize;
        Snap();
    }

    /// <summary>Places the camera at once where it is heading.</summary>
    public void Snap()
    {
        if (!Resolve())
        {
            return;
        }

        Aim(out _rest, out _size);
        _lastAim = new Vector3(_rest, _size);
        _aimRate = Vector3.Zero;
        _velocity = Vector2.Zero;
        _sizeVelocity = 0f;
        _snapped = true;
        Apply();
    }

    protected override void Update()
    {
        if (!Resolve())
        {
            return;
        }

        if (!_snapped)
        {
            Snap();
            return;
        }

        Watch();

        // Unscaled so the view still settles while the game is paused.
        var dt = Clock.UnscaledDeltaTime;
        if (Input.PointerHeld && _heldFor < holdWhilePressed)
        {
            _heldFor += dt;
            Apply();
            return;
        }

        if (!Input.PointerHeld)
        {
            _heldFor = 0f;
        }

        Aim(out var goal, out var size);
        Lead(ref goal, ref size);
        // The glide is limited to a pace that scales with the view, so a far jump of what matters sweeps, never flicks.
        var pace = MathF.Max(minPace, panPace * _size);
        _rest = new Vector2(Glide(_rest.X, goal.X, ref _velocity.X, pace, dt), Glide(_rest.Y, goal.Y, ref _velocity.Y, pace, dt));
        _size = Glide(_size, size, ref _sizeVelocity, zoomPace * _size, dt);
        Apply();
    }

    /// <summary>
    /// A glide trails a goal that moves steadily (the framing of a walking runner) by its pace times the smooth
    /// time; aiming that much further along keeps the view on the framing itself. A goal that jumps is not led.
    /// </summary>
    private void Lead(ref Vector2 goal, ref float size)
    {
        var aim = new Vector3(goal, size);
        var dt = Clock.UnscaledDeltaTime;
        var step = aim - _lastAim;
        var steady = RunnerBody.MoveSpeed * 1.5f * dt;
        _aimRate = dt > 0f && MathF.Abs(step.X) <= steady && MathF.Abs(step.Y) <= steady && MathF.Abs(step.Z) <= steady ? step / dt : Vector3.Zero;
        _lastAim = aim;
        goal += new Vector2(_aimRate.X, _aimRate.Y) * smoothTime;
        size += _aimRate.Z * smoothTime;
    }

    private bool Resolve()
    {
        _camera ??= GetComponent<Camera>();
        var level = LevelManager.Instance is { IsLive: true } levels ? levels.CurrentLevel : null;
        if (level is { IsLive: false })
        {
            level = null;
        }

        if (!ReferenceEquals(level, _level))
        {
            Collect(level);
            // A new level starts from its own framing, not from a glide across from the last one.
            _snapped = false;
        }

        if (target is null || !target.IsLive)
        {
            target = GameObject.FindFirstObjectOfType<PlayerCharacter>()?.Transform;
        }

        return target is not null && _camera is not null;
    }

    private void Apply()
    {
        var offset = shake is { IsLive: true } ? shake.LocalPosition : Vector3.Zero;
        Transform.Position = new Vector3(_rest.X + offset.X, _rest.Y + offset.Y, Transform.Position.Z);
        if (_camera is not null)
        {
            _camera.OrthographicSize = _size;
        }

        if (backdrop is { IsLive: true })
        {
            var s = _size / backdropSize;
            backdrop.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private float Glide(float current, float goal, ref float velocity, float pace, float dt)
    {
        var reach = pace * smoothTime;
        var near = Math.Clamp(goal, current - reach, current + reach);
        var next = Mathf.SmoothDamp(current, near, ref velocity, smoothTime, dt);
        velocity = Math.Clamp(velocity, -pace, pace);
        return next;
    }

    /// <summary>
    /// Notes the boards the player presses on and the end of the opening look at the course: the runner's first
    /// stop, or the player's first press.
    /// </summary>
    private void Watch()
    {
        var on = LevelManager.Instance is { IsLive: true, IsGameOn: true };
        if (!on || _camera is null)
        {
            return;
        }

        if (Input.PointerPressedThisFrame)
        {
            _surveying = false;
            var p = _camera.ScreenToWorldPoint(Input.PointerPosition);
            for (var i = 0; i < _boards.Count; i++)
            {
                var area = BoardArea(_boards[i]);
                if (p.X >= area.MinX && p.X <= area.MaxX && p.Y >= area.MinY && p.Y <= area.MaxY)
                {
                    _played[i] = true;
                }
            }
        }

        var at = target!.Position;
        var dt = Clock.DeltaTime;
        _stillFor = Vector3.DistanceSquared(at, _runnerAt) < 1e-8f ? _stillFor + dt : 0f;
        _runnerAt = at;
        if (_stillFor >= 0.2f)
        {
            _surveying = false;
        }
    }

    /// <summary>Where the view's centre should be and how large the view should be, from what matters now.</summary>
    private void Aim(out Vector2 centre, out float size)
    {
        var camera = _camera!;
        var aspect = camera.Aspect;
        var top = TopShare;
        // The shorter side of the view is 2 × size × min(aspect, 1).
        var shortSide = 2f * MathF.Min(aspect, 1f);
        var minSize = minShortSide / shortSide;
        var comfort = MathF.Max(minSize, comfortShortSide / shortSide);
        var maxSize = MathF.Max(comfort, maxShortSide / shortSide);

        var r = target!.Position;
        var back = r.X - RunnerBack;
        var must = new Area(back, r.Y, r.X + MathF.Max(leadX, RunnerBack), r.Y + RunnerTop);

        // The board ahead, and every board the player has worked that the runner has still to cross.
        BoardAhead = null;
        Grid? next = null;
        Grid? last = null;
        for (var i = 0; i < _boards.Count; i++)
        {
            var board = _boards[i];
            if (!board.IsLive)
            {
                continue;
            }

            var area = BoardArea(board);
            if (area.MaxX > back)
            {
                if (BoardAhead is null)
                {
                    BoardAhead = board;
                    must = must.Union(area);
                }
                else
                {
                    next ??= board;
                    if (_played[i])
                    {
                        must = must.Union(area);
                    }
                }
            }

            last = board;
        }

        AddDangers(ref must);

        // The goal is near once no board is left, or the board ahead is the last and the goal stands close past it.
        var goalNear = false;
        var goalArea = default(Area);
        if (_goal is { IsLive: true })
        {
            var (gMin, gMax) = LevelShapes.GoalLook(_goal.Transform.Position.X);
            goalArea = new Area(gMin.X, gMin.Y, gMax.X, gMax.Y);
            goalNear = BoardAhead is null || (ReferenceEquals(BoardAhead, last) && goalArea.MinX - BoardArea(BoardAhead).MaxX <= goalReach);
        }

        NearestShredder = Nearest(r.X);
        var shredderArea = default(Area);
        var shredderNear = false;
        if (NearestShredder is not null)
        {
            var teeth = ShredderTeethX;
            shredderArea = new Area(teeth - shredderShown, must.MinY, teeth, must.MaxY);
            shredderNear = back - teeth <= hazardReach;
        }

        // At the start the view takes in the way to a near goal; once play is under way a closing shredder comes
        // first, and whatever else is only framed when it fits comfortably. Neither may zoom the view out past
        // the largest it goes, where tiles would grow too small to drag: the shredder's marker says where it is.
        FramesGoal = false;
        FramesShredder = false;
        var shredderFirst = shredderNear && !_surveying;
        if (shredderFirst)
        {
            FramesShredder = Add(ref must, shredderArea, maxSize, aspect, top);
        }

        if (goalNear)
        {
            FramesGoal = Add(ref must, goalArea, shredderFirst ? comfort : maxSize, aspect, top);
        }

        if (next is not null && !ReferenceEquals(next, BoardAhead))
        {
            Add(ref must, BoardArea(next), comfort, aspect, top);
        }

        if (NearestShredder is not null && !FramesShredder)
        {
            FramesShredder = Add(ref must, shredderArea, comfort, aspect, top);
        }

        _framed = must;
        size = Mathf.Clamp(Fit(must, aspect, top), minSize, maxSize);

        // Spare height is shared above and below what is framed, inside the part of the view under the bar.
        var height = 2f * size;
        var spare = MathF.Max(0f, height * (1f - top) - must.Height - (2f * margin));
        var bottom = must.MinY - margin - (spare * (1f - verticalBias));
        centre = new Vector2(MathF.Max(minX, (must.MinX + must.MaxX) / 2f), bottom + size);
    }

    /// <summary>Frames <paramref name="area"/> too, with the dangers along it, when the whole still fits within <paramref name="limit"/>.</summary>
    private bool Add(ref Area must, in Area area, float limit, float aspect, float top)
    {
        var with = must.Union(area);
        AddDangers(ref with);
        if (Fit(with, aspect, top) > limit)
        {
            return false;
        }

        must = with;
        return true;
    }

    /// <summary>The zoom that shows the box with its margin, under the bar along the top.</summary>
    private float Fit(in Area area, float aspect, float top)
    {
        var byWidth = (area.Width + (2f * margin)) / (2f * aspect);
        var byHeight = (area.Height + (2f * margin)) / (2f * (1f - top));
        return MathF.Max(byWidth, byHeight);
    }

    /// <summary>Adds the pits, spikes and blades that lie along the stretch already framed.</summary>
    private void AddDangers(ref Area must)
    {
        var from = must.MinX;
        var to = must.MaxX;
        for (var i = 0; i < _dangers.Count; i++)
        {
            if (_dangers[i].OverlapsX(from, to))
            {
                must = must.Union(_dangers[i]);
            }
        }

        for (var i = 0; i < _drills.Count; i++)
        {
            var (drill, radius) = _drills[i];
            if (!drill.IsLive)
            {
                continue;
            }

            var p = drill.Position;
            var area = new Area(p.X - radius, p.Y - radius, p.X + radius, p.Y + radius);
            if (area.OverlapsX(from, to))
            {
                must = must.Union(area);
            }
        }
    }

    private Shredder? Nearest(float runnerX)
    {
        Shredder? nearest = null;
        for (var i = 0; i < _shredders.Count; i++)
        {
            var s = _shredders[i];
            if (s.IsLive && s.Transform.Position.X < runnerX && (nearest is null || s.Transform.Position.X > nearest.Transform.Position.X))
            {
                nearest = s;
            }
        }

        return nearest;
    }

    private static Area BoardArea(Grid board)
    {
        var p = board.Transform.Position;
        var (min, max) = LevelShapes.BoardLook(new Vector2(p.X, p.Y), board.GridSize.X, board.GridSize.Y);
        return new Area(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Takes the level's pieces once, so framing them each frame only reads their places.</summary>
    private void Collect(Level? level)
    {
        _level = level;
        _boards.Clear();
        _shredders.Clear();
        _drills.Clear();
        _dangers.Clear();
        _played.Clear();
        _surveying = true;
        _stillFor = 0f;
        _aimRate = Vector3.Zero;
        _goal = null;
        if (level is null)
        {
            return;
        }

        var root = level.GameObject;
        _boards.AddRange(root.GetComponentsInChildren<Grid>(true));
        _boards.Sort(_byLeftEdge);
        for (var i = 0; i < _boards.Count; i++)
        {
            _played.Add(false);
        }

        _shredders.AddRange(root.GetComponentsInChildren<Shredder>(true));
        foreach (var drill in root.GetComponentsInChildren<Drill>(true))
        {
            var radius = drill.GetComponent<SphereCollider>()?.Radius ?? 0.5f;
            // The blade is drawn a little larger than what it kills with.
            _drills.Add((drill.Transform, radius * 1.1f));
        }

        _goal = root.GetComponentInChildren<Goal>(true);
        if (root.GetComponent<LevelInfo>()?.puzzle is not { } puzzle)
        {
            return;
        }

        var origin = root.Transform.Position;
        foreach (var (x, y, width, height) in puzzle.Spikes)
        {
            _dangers.Add(new Area(origin.X + x, origin.Y + y, origin.X + x + width, origin.Y + y + height));
        }

        AddPits(puzzle.Ground, origin);
    }

    /// <summary>Each gap between stretches of ground is a pit, shown down to its spikes (or a little way when it has none).</summary>
    private void AddPits(IReadOnlyList<(float From, float To)> ground, Vector3 origin)
    {
        var spans = new List<(float From, float To)>(ground);
        spans.Sort((a, b) => a.From.CompareTo(b.From));
        var spikes = _dangers.Count;
        var edge = float.NegativeInfinity;
        foreach (var (from, to) in spans)
        {
            if (from > edge && float.IsFinite(edge))
            {
                var pit = new Area(origin.X + edge, origin.Y - PitShown, origin.X + from, origin.Y);
                for (var k = 0; k < spikes; k++)
                {
                    if (_dangers[k].OverlapsX(pit.MinX, pit.MaxX))
                    {
                        pit = pit.Union(new Area(pit.MinX, _dangers[k].MinY, pit.MaxX, pit.MaxY));
                    }
                }

                _dangers.Add(pit);
            }

            edge = MathF.Max(edge, to);
        }
    }

    /// <summary>An axis-aligned box in the x/y plane.</summary>
    private readonly record struct Area(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;

        public float Height => MaxY - MinY;

        public Area Union(in Area other) =>
            new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

        public bool OverlapsX(float from, float to) => MinX < to && MaxX > from;
    }
}
