/*
 * Drives the whole game through a GameHarness with random but repeatable input and stops at the
 * first broken rule. Run shares the frames out over the levels, and RunLevel boots a fresh harness
 * for each. In every frame Hands.Act queues input, the harness steps, and Watch.Check looks at the
 * result, in that order. Hands and Watch keep state between frames: pending events and a mood in
 * one, timers and tile counts in the other. A problem comes back as a string, null meaning none,
 * and Fail writes it into the shared MonkeyReport, which ends the loops.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics3D;
using Engine.Random;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.Web;
using Kestrel.Core;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// A seeded monkey playing the real game headless: presses, drags and releases on tiles and anywhere on the
/// screen, the game's keys, focus and pause notifications, and the interface's buttons, over every level. After
/// every frame it checks what a player would notice going wrong; the first broken rule ends the run with the seed,
/// the level and the frame, so the run replays exactly.
/// </summary>
public sealed class MonkeySoak
{
    // R (the restart key) is one key in twenty: pressed more often, no level would ever be played to its end.
    private static readonly Key[] _keys =
    {
        Key.R, Key.Escape, Key.Space, Key.Enter, Key.P, Key.A, Key.N, Key.L, Key.F11, Key.Digit1,
        Key.Escape, Key.Space, Key.Enter, Key.P, Key.A, Key.N, Key.L, Key.Left, Key.Up, Key.Tab,
    };

    public MonkeySoak(ulong seed) => Seed = seed;

    public ulong Seed { get; }

    /// <summary>Game seconds the puzzle may stay busy (or a tile moving) before the run fails.</summary>
    public float AnimatingLimit { get; init; } = 3f;

    /// <summary>How many levels the game has: one for each level file it reads.</summary>
    public static int LevelCount => Tarn.Content.Levels.LevelLibrary.Load().Files.Count;

    /// <summary>How deep the runner's capsule may sink into a solid box at rest (the controller's skin and rounding).</summary>
    public float PenetrationTolerance { get; init; } = 0.05f;

    /// <summary>Unscaled seconds the game may go without offering the player a way on (a button, a game being played).</summary>
    public float StuckLimit { get; init; } = 12f;

    /// <summary>Called after every frame, before the rules are checked (to trace a replayed failure).</summary>
    public Action<GameHarness>? OnFrame { get; init; }

    /// <summary>Runs <paramref name="frames"/> frames shared out over <paramref name="levels"/> (every level of the game by default).</summary>
    public MonkeyReport Run(long frames, IReadOnlyList<int>? levels = null)
    {
        levels ??= [.. Enumerable.Range(1, LevelCount)];
        var report = new MonkeyReport { Seed = Seed };
        // The launcher is static and outlives the run, so it is kept and put back in the finally
        // block. Meanwhile the monkey may click a link button without opening a browser.
        var launcher = WebLink.Launcher;
        WebLink.Launcher = new NullLinkLauncher();
        try
        {
            for (var i = 0; i < levels.Count && report.Failure is null; i++)
            {
                // The remainder goes to the first levels, one frame each, so the shares add up
                // exactly: 1000 frames over 3 levels are 334, 333 and 333.
                var share = (frames / levels.Count) + (i < frames % levels.Count ? 1 : 0);
                RunLevel(levels[i], share, report);
            }
        }
        finally
        {
            WebLink.Launcher = launcher;
        }

        return report;
    }

    private void RunLevel(int level, long frames, MonkeyReport report)
    {
        // The random source depends on the seed and the level alone, not on the levels run before
        // it, so a failing level can be replayed by itself.
        var rng = new RandomSource(Mix(Seed, (ulong)level));
        // Even levels run with debug on and odd ones with it off. The choice hangs on the level
        // number, so a replay makes the same one.
        using var game = new GameHarness(debug: level % 2 == 0);
        // Written before Boot, so the game finds the level in its store when it starts.
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CurrentLevelContinues", level);
        game.Host.Get<InputSystem>().ForwardApplicationEvents = true;
        var journal = new Journal();
        string? error = null;
        void OnLine(LogEntry entry)
        {
            // Keeps the first error only; later ones are often just its consequences.
            if (entry.Level == LogLevel.Error && error is null)
            {
                error = entry.Message;
            }
        }

        // The log event is static. Without the removal in the finally block this handler would
        // stay attached after the level's run, along with what it captures.
        Log.LineWritten += OnLine;
        try
        {
            var hands = new Hands(game, rng, journal);
            var watch = new Watch(game, this, report);
            game.Boot();
            for (long f = 0; f < frames; f++)
            {
                // Input must be queued before the step, since Hands numbers it for the frame about
                // to run.
                hands.Act();
                try
                {
                    game.Step();
                }
#pragma warning disable CA1031 // any exception at all is the finding, reported with its seed
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Fail(report, level, game, journal, "the frame threw " + ex);
                    return;
                }

                report.Frames++;
                OnFrame?.Invoke(game);
                // A logged error takes precedence, and the rules are then not checked for that
                // frame.
                var problem = error is not null ? "an error was logged: " + error : watch.Check();
                if (problem is not null)
                {
                    Fail(report, level, game, journal, problem);
                    return;
                }
            }
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
    }

    /// <summary>
    /// The seed, the level and the frame are enough to reach the same point again, because RunLevel
    /// derives its random source and its debug setting from the first two.
    /// </summary>
    private void Fail(MonkeyReport report, int level, GameHarness game, Journal journal, string problem) =>
        report.Failure = $"monkey seed {Seed}, level {level}, frame {game.Host.Clock.FrameCount}: {problem}\n"
            + $"replay: dotnet run -c Release --project tools/soak -- --only monkey --seed {Seed} --levels {level} --frames {game.Host.Clock.FrameCount}\n"
            + $"last input:\n{journal}";

    /// <summary>
    /// One SplitMix64 step, relying on wrapping 64-bit arithmetic. Adding seed and level plainly
    /// would give seed 5 with level 2 the same run as seed 6 with level 1; the multiplications and
    /// shifts keep such neighbours apart.
    /// </summary>
    private static ulong Mix(ulong seed, ulong level)
    {
        var z = seed + (level * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The level being played, or null between scenes.</summary>
    private static Level? CurrentLevel()
    {
        var manager = LevelManager.Instance;
        // A reference can still be set when its object is no longer live, so both the manager and
        // the level are tested for IsLive as well as for null.
        return manager is { IsLive: true, CurrentLevel: { IsLive: true } level } ? level : null;
    }

    private static bool HasButton(GameHarness game, string name)
    {
        foreach (var button in game.LiveButtons())
        {
            if (button.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The last inputs, for the failure message.</summary>
    private sealed class Journal
    {
        private readonly Queue<string> _lines = new();

        public void Add(long frame, string what)
        {
            // Drops the oldest line at 40, so the failure message stays short and ends with the
            // input nearest the failure.
            if (_lines.Count == 40)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue($"  {frame}: {what}");
        }

        public override string ToString() => string.Join('\n', _lines);
    }

    /// <summary>The monkey's hands: a mood that changes now and then, and the input of the next frame.</summary>
    private sealed class Hands
    {
        private readonly GameHarness _game;
        private readonly RandomSource _rng;
        private readonly Journal _journal;
        /// <summary>
        /// Events to be sent in a coming frame, such as the release that follows a press. Act sends
        /// and removes them when they fall due.
        /// </summary>
        private readonly List<(long Frame, InputEvent Event)> _later = new();
        private readonly List<Tile> _tiles = new();
        private Mood _mood = Mood.Playful;
        private int _moodFrames;
        /// <summary>
        /// Where the latest pointer event was sent. Neighbour measures from it and a plain release
        /// happens at it.
        /// </summary>
        private Vector2 _last;

        public Hands(GameHarness game, RandomSource rng, Journal journal)
        {
            _game = game;
            _rng = rng;
            _journal = journal;
        }

        private enum Mood
        {
            Playful,
            Frantic,
            Idle,
            Menus,
        }

        /// <summary>
        /// The frame about to run: Act is called before the step that advances FrameCount.
        /// </summary>
        private long Frame => _game.Host.Clock.FrameCount + 1;

        public void Act()
        {
            // The counter starts at 0, so the first call already draws a mood and the initial
            // Playful never takes effect. The chances are 40% playful, 15% frantic, 30% idle and
            // 15% menus, each lasting from 60 to 1199 frames.
            if (--_moodFrames <= 0)
            {
                var pick = _rng.Value;
                _mood = pick < 0.4f ? Mood.Playful : pick < 0.55f ? Mood.Frantic : pick < 0.85f ? Mood.Idle : Mood.Menus;
                _moodFrames = _rng.Range(60, 1200);
            }

            // Runs backwards so that removing an entry does not shift those still to be visited.
            // Events due in the same frame therefore go out with the last added first. This
            // happens before the mood is consulted, so a press gets its release even in an idle
            // spell.
            for (var i = _later.Count - 1; i >= 0; i--)
            {
                if (_later[i].Frame <= Frame)
                {
                    Send(_later[i].Event);
                    _later.RemoveAt(i);
                }
            }

            // Out of a game there is little to do but the buttons: press one now and then, whatever the mood.
            if (GameManager.Instance is { } gm && (gm.CurrentBaseState != BaseGameState.InGame || gm.IsPaused) && _rng.Value < 0.02f)
            {
                // On the pause screen 92% of these clicks are limited to buttons that lead onward,
                // elsewhere 60%; the others may hit any live button. Without the bias the monkey
                // would spend many frames wandering through menus.
                ClickButton(wayOn: _rng.Value < (gm.IsPaused ? 0.92f : 0.6f));
                return;
            }

            // The chance of new input in one frame. Idle gives 0, which no draw can fall below, so
            // nothing new is sent and the level is left to run.
            var chance = _mood switch
            {
                Mood.Frantic => 0.9f,
                Mood.Playful => 0.12f,
                Mood.Menus => 0.03f,
                _ => 0f,
            };
            if (_rng.Value >= chance)
            {
                return;
            }

            // Buttons mostly in the menus mood: a button pressed every second restarts the level before it is played.
            var roll = _rng.Value;
            // A share of the inputs, not of the frames: in the menus mood 0.03 × 0.8 makes about
            // one click in 42 frames, in the playful mood 0.12 × 0.01 about one in 830.
            var buttons = _mood switch
            {
                Mood.Menus => 0.8f,
                Mood.Frantic => 0.02f,
                _ => 0.01f,
            };
            if (roll < buttons)
            {
                ClickButton(wayOn: false);
                return;
            }

            // A fresh draw, with cumulative limits: 30% drag, 15% press, 15% move, 12% release, 8%
            // tap, 6% key, 2% focus loss, 2% pause, 5% burst and 5% arbitrary event. A new action
            // has to take its share from another.
            roll = _rng.Value;
            if (roll < 0.3f)
            {
                Drag();
            }
            else if (roll < 0.45f)
            {
                // Pressed without a planned release, so the game also meets pointers that stay
                // down, and releases or moves with no press before them.
                Send(InputEvent.Down(Jitter(RandomTile() ?? RandomPoint())));
            }
            else if (roll < 0.6f)
            {
                Send(InputEvent.Move(Jitter(Neighbour())));
            }
            else if (roll < 0.72f)
            {
                Send(InputEvent.Up(_last));
            }
            else if (roll < 0.8f)
            {
                var at = RandomPoint();
                Send(InputEvent.Down(at));
                Later(_rng.Range(0, 4), InputEvent.Up(at));
            }
            else if (roll < 0.86f)
            {
                Send(InputEvent.KeyPress(_keys[_rng.Range(0, _keys.Length)]));
            }
            else if (roll < 0.88f)
            {
                // The return of focus is booked at once, from 1 to 119 frames ahead, so the game
                // is not left without it for good. The pause below works the same way.
                Send(InputEvent.Focus(false));
                Later(_rng.Range(1, 120), InputEvent.Focus(true));
            }
            else if (roll < 0.9f)
            {
                Send(InputEvent.Pause(true));
                Later(_rng.Range(1, 120), InputEvent.Pause(false));
            }
            else if (roll < 0.95f)
            {
                Burst();
            }
            else
            {
                // Kind, position, key and value are drawn independently, so the event may combine
                // fields that do not belong together.
                Send(new InputEvent((InputEventKind)_rng.Range(0, 6), RandomPoint(), (Key)_rng.Range(0, 90), _rng.Value < 0.5f));
            }
        }

        /// <summary>A press on a tile, a move onto a neighbour a frame or two later, and a release.</summary>
        private void Drag()
        {
            // There is no tile without a level, a main camera or tiles on the boards; the drag is
            // then dropped and the frame gets no new input.
            if (RandomTile() is not { } from)
            {
                return;
            }

            Send(InputEvent.Down(Jitter(from)));
            // Has to come after the press: Send has just moved _last to the pressed point, and
            // Neighbour steps from there.
            var to = Jitter(Neighbour());
            var after = _rng.Range(1, 4);
            Later(after, InputEvent.Move(to));
            Later(after + _rng.Range(0, 3), InputEvent.Up(to));
        }

        private void ClickButton(bool wayOn)
        {
            var buttons = new List<Button>(_game.LiveButtons());
            if (wayOn)
            {
                // The names are those Progress looks for as a way on, and Close for leaving a
                // panel. A renamed button has to be changed in both places.
                buttons.RemoveAll(b => b.Name is not ("Play" or "Next" or "Retry" or "Resume" or "Close"));
            }

            if (buttons.Count == 0)
            {
                return;
            }

            var button = buttons[_rng.Range(0, buttons.Count)];
            var at = GameHarness.CentreOf((RectTransform)button.Transform);
            // The name is noted here because Send records only the kind and position of the press.
            _journal.Add(Frame, "click " + button.Name);
            Send(InputEvent.Down(at));
            Later(_rng.Range(0, 3), InputEvent.Up(at));
        }

        /// <summary>
        /// Sends 5 to 59 pointer events within a single frame. They go out quietly under one
        /// journal line, since a large burst would push all earlier input out of the journal's 40
        /// lines.
        /// </summary>
        private void Burst()
        {
            var n = _rng.Range(5, 60);
            _journal.Add(Frame, $"burst of {n}");
            for (var i = 0; i < n; i++)
            {
                var p = RandomTile() ?? RandomPoint();
                Send(_rng.Range(0, 3) switch
                {
                    0 => InputEvent.Down(p),
                    1 => InputEvent.Move(p),
                    _ => InputEvent.Up(p),
                }, quiet: true);
            }
        }

        /// <summary>
        /// Act empties the list before it adds to it, so a delay of 0 goes out with the next frame,
        /// just as a delay of 1 does.
        /// </summary>
        private void Later(int frames, InputEvent e) => _later.Add((Frame + frames, e));

        private void Send(InputEvent e, bool quiet = false)
        {
            // Key, focus and pause events leave _last alone, so a later move or release still
            // starts from the last pointer position.
            if (e.IsPointer)
            {
                _last = e.Position;
            }

            _game.Pointer.Enqueue(e);
            if (!quiet)
            {
                _journal.Add(Frame, Describe(e));
            }
        }

        private static string Describe(InputEvent e) => e.Kind switch
        {
            InputEventKind.Key => "key " + e.Key,
            InputEventKind.Focus => "focus " + e.Value,
            InputEventKind.Pause => "pause " + e.Value,
            _ => string.Create(CultureInfo.InvariantCulture, $"{e.Kind} {e.Position.X:0} {e.Position.Y:0}"),
        };

        /// <summary>
        /// Reaches 10 pixels past each edge, so some points lie off the screen.
        /// </summary>
        private Vector2 RandomPoint() => new(_rng.Range(-10f, GameHarness.Screen.X + 10f), _rng.Range(-10f, GameHarness.Screen.Y + 10f));

        /// <summary>
        /// Up to 18 pixels each way. With a cell of 66 pixels a point at the centre of a tile stays
        /// on that tile, as half a cell is 33.
        /// </summary>
        private Vector2 Jitter(Vector2 p) => p + new Vector2(_rng.Range(-18f, 18f), _rng.Range(-18f, 18f));

        private Vector2? RandomTile()
        {
            _tiles.Clear();
            if (CurrentLevel() is not { } level || Camera.Main is not { } camera)
            {
                return null;
            }

            // Not filtered by IsAlive, so the monkey may also aim at a tile that has already been
            // cleared.
            _tiles.AddRange(level.GameObject.GetComponentsInChildren<Tile>());
            if (_tiles.Count == 0)
            {
                return null;
            }

            var p = camera.WorldToScreenPoint(_tiles[_rng.Range(0, _tiles.Count)].Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        private Vector2 Neighbour()
        {
            // A cell is one world unit, converted to pixels, or 66 when there is no camera. In 15%
            // of cases the step is two cells, which tries a drag beyond the adjacent tile. From
            // (300, 200) a single step to the right ends at (366, 200).
            var cell = (Camera.Main?.PixelsPerUnit ?? 66f) * (_rng.Value < 0.85f ? 1f : 2f);
            return _rng.Range(0, 4) switch
            {
                0 => _last + new Vector2(cell, 0f),
                1 => _last - new Vector2(cell, 0f),
                2 => _last + new Vector2(0f, cell),
                _ => _last - new Vector2(0f, cell),
            };
        }
    }

    /// <summary>The rules checked after every frame.</summary>
    private sealed class Watch
    {
        private readonly GameHarness _game;
        private readonly MonkeySoak _soak;
        private readonly MonkeyReport _report;
        /// <summary>
        /// Live tiles of each board when it was last seen at rest; the next check at rest compares
        /// against it.
        /// </summary>
        private readonly Dictionary<Grid, int> _liveTiles = new();
        private readonly List<Tile> _tiles = new();
        private readonly List<BoxCollider> _boxes = new();
        private readonly HashSet<(int, int)> _cells = new();
        private readonly Dictionary<Grid, int> _liveAtSwap = new();
        /// <summary>
        /// Set from an undo until the next check of the boards at rest, null otherwise. While set,
        /// it replaces the rule that a board never gains tiles.
        /// </summary>
        private Dictionary<Grid, int>? _undoneTo;
        private Level? _level;
        private Grid[] _grids = Array.Empty<Grid>();
        private PlayerCharacter? _runner;
        private float _busy;
        private float _moving;
        private float _ending;
        private float _stuck;
        private BaseGameState _state = BaseGameState.StartMenu;
        /// <summary>
        /// Whether the adopted level has been seen running. Without it, the time before a level
        /// starts would look like a level that has ended.
        /// </summary>
        private bool _wasOn;

        public Watch(GameHarness game, MonkeySoak soak, MonkeyReport report)
        {
            _game = game;
            _soak = soak;
            _report = report;
        }

        public string? Check()
        {
            var gm = GameManager.Instance;
            if (gm is null || !gm.IsLive)
            {
                return "the game manager is gone";
            }

            CountStates(gm);
            var level = CurrentLevel();
            // Compares the level object, not its number, so the same level loaded again as a new
            // object also gets fresh counts and timers.
            if (level != _level)
            {
                Adopt(level);
            }

            var dt = _game.Host.Clock.DeltaTime;
            // Between scenes there are no boards or runner to judge, but the player must still be
            // offered a way on.
            if (_level is null)
            {
                return Progress(gm, null);
            }

            // A tile swinging or falling into the runner is the puzzle's move, not the runner's: the boards and the
            // runner are judged at rest.
            return Puzzle(dt, out var atRest) ?? (atRest ? Boards() ?? Runner() : null) ?? Progress(gm, LevelManager.Instance);
        }

        private void CountStates(GameManager gm)
        {
            // Counts changes of state, not frames. The start menu is the initial value, so booting
            // into it counts nothing, while each return to InGame after another state counts as a
            // new game.
            if (gm.CurrentBaseState == _state)
            {
                return;
            }

            _state = gm.CurrentBaseState;
            switch (_state)
            {
                case BaseGameState.InGame:
                    _report.Games++;
                    break;
                case BaseGameState.Win:
                    _report.Wins++;
                    break;
                case BaseGameState.Lose:
                    _report.Losses++;
                    break;
            }
        }

        private void Adopt(Level? level)
        {
            _level = level;
            _liveTiles.Clear();
            _boxes.Clear();
            // The timers belong to one level and start again with it. _stuck is left out on
            // purpose of the same reset: it measures the game as a whole, so a chain of loads
            // without a way on still adds up.
            _busy = _moving = _ending = 0f;
            _wasOn = false;
            if (level is null)
            {
                _grids = Array.Empty<Grid>();
                _runner = null;
                return;
            }

            _report.Loads++;
            _liveAtSwap.Clear();
            _undoneTo = null;
            // The order found here gives the board numbers in the messages, counted from 1.
            _grids = level.GameObject.GetComponentsInChildren<Grid>().ToArray();
            // An undo is the one way a board gets tiles back: to exactly those it had when the undone swap began.
            if (GameObject.FindFirstObjectOfType<PlayerController>() is { } puzzle)
            {
                puzzle.OnSwapStarted += CountAtSwap;
            }

            if (LevelManager.Instance?.GetComponent<LevelRewind>() is { } rewind)
            {
                // Takes a copy, because the next swap overwrites _liveAtSwap while these counts
                // may still be waiting for the boards to come to rest.
                rewind.OnUndone += () => _undoneTo = new Dictionary<Grid, int>(_liveAtSwap);
            }

            _runner = level.GameObject.GetComponentInChildren<PlayerCharacter>();
            // Inactive boxes are collected too and sorted out in Runner, frame by frame, so a box
            // enabled later is covered. Triggers are not solid and are left out.
            foreach (var box in level.GameObject.GetComponentsInChildren<BoxCollider>(true))
            {
                if (!box.IsTrigger)
                {
                    _boxes.Add(box);
                }
            }
        }

        private string? Puzzle(float dt, out bool atRest)
        {
            var puzzle = GameObject.FindFirstObjectOfType<PlayerController>();
            var busy = puzzle is { IsAnimating: true };
            atRest = false;
            // Adds up only an unbroken spell: a single frame that is not busy sets it back to 0.
            // It uses game time, whereas the stuck timer in Progress uses unscaled time.
            _busy = busy ? _busy + dt : 0f;
            if (_busy > _soak.AnimatingLimit)
            {
                return $"the puzzle has been busy for {_busy:0.00} s of game time";
            }

            var moving = false;
            foreach (var grid in _grids)
            {
                _tiles.Clear();
                _tiles.AddRange(grid.GameObject.GetComponentsInChildren<Tile>());
                foreach (var tile in _tiles)
                {
                    moving |= tile.IsMoving;
                }
            }

            // Timed apart from _busy, so a tile that keeps moving after the puzzle reports itself
            // done is still caught.
            _moving = moving ? _moving + dt : 0f;
            if (_moving > _soak.AnimatingLimit)
            {
                return $"a tile has been moving for {_moving:0.00} s of game time";
            }

            // Boards and Runner are checked only when this is true; half-way through a swap or a
            // fall their rules do not hold.
            atRest = !busy && !moving;
            return null;
        }

        /// <summary>
        /// At rest, every live tile stands alone on a cell of its board, every column is packed from the bottom, and no
        /// board has more tiles than before.
        /// </summary>
        private string? Boards()
        {
            for (var g = 0; g < _grids.Length; g++)
            {
                var grid = _grids[g];
                _tiles.Clear();
                _cells.Clear();
                _tiles.AddRange(grid.GameObject.GetComponentsInChildren<Tile>());
                var live = 0;
                foreach (var tile in _tiles)
                {
                    if (!tile.IsAlive)
                    {
                        continue;
                    }

                    live++;
                    var p = tile.Transform.LocalPosition;
                    // Cells lie at whole local coordinates. A tile at 2.01 counts as cell 2, one
                    // at 2.05 is more than 0.02 off and is reported as between cells.
                    var x = (int)MathF.Round(p.X);
                    var y = (int)MathF.Round(p.Y);
                    if (MathF.Abs(p.X - x) > 0.02f || MathF.Abs(p.Y - y) > 0.02f)
                    {
                        return $"board {g + 1}: a tile rests between cells at {p}\n{GameHarness.Cells(grid)}";
                    }

                    if (x < 0 || y < 0 || x >= grid.GridSize.X || y >= grid.GridSize.Y)
                    {
                        return $"board {g + 1}: a tile rests outside its board at {p}\n{GameHarness.Cells(grid)}";
                    }

                    // Add returns false for a cell already taken, which is how two tiles in one
                    // place are found. The set then serves the column check below.
                    if (!_cells.Add((x, y)))
                    {
                        return $"board {g + 1}: two live tiles share cell ({x}, {y})\n{GameHarness.Cells(grid)}";
                    }
                }

                // Walks each column upwards from y = 0. Tiles at 0 and 2 with none at 1 fail at 2,
                // because a gap was seen below; empty cells above the top tile are fine.
                for (var x = 0; x < grid.GridSize.X; x++)
                {
                    var seenGap = false;
                    for (var y = 0; y < grid.GridSize.Y; y++)
                    {
                        var filled = _cells.Contains((x, y));
                        if (filled && seenGap)
                        {
                            return $"board {g + 1}: column {x + 1} is not packed from the bottom\n{GameHarness.Cells(grid)}";
                        }

                        seenGap |= !filled;
                    }
                }

                // After an undo the count must match exactly, and the rule against growth is
                // skipped. A board with no count from a swap passes.
                if (_undoneTo is { } undone)
                {
                    if (undone.TryGetValue(grid, out var then) && live != then)
                    {
                        return $"board {g + 1} has {live} live tiles after an undo, not the {then} it had before the undone swap";
                    }
                }
                else if (_liveTiles.TryGetValue(grid, out var before) && live > before)
                {
                    return $"board {g + 1} went from {before} to {live} live tiles";
                }

                // Stored after an undo as well, so the restored count becomes the new upper limit.
                // A board's first check has nothing to compare with and only sets it.
                _liveTiles[grid] = live;
            }

            // Cleared after all boards have been compared, so one undo excuses a gain in one check
            // only.
            _undoneTo = null;
            return null;
        }

        /// <summary>
        /// Runs as a swap starts, before any tile is cleared. It overwrites the previous counts, so
        /// _liveAtSwap describes the latest swap only.
        /// </summary>
        private void CountAtSwap()
        {
            foreach (var grid in _grids)
            {
                var live = 0;
                foreach (var tile in grid.GameObject.GetComponentsInChildren<Tile>())
                {
                    live += tile.IsAlive ? 1 : 0;
                }

                _liveAtSwap[grid] = live;
            }
        }

        /// <summary>The runner's capsule, after the frame's move, is not inside a solid box (a live tile, a rock, the ground).</summary>
        private string? Runner()
        {
            var runner = _runner;
            // No live runner or no enabled controller means there is no capsule to test.
            if (runner is null || !runner.IsLive || runner.controller is not { IsActiveAndEnabled: true } controller)
            {
                return null;
            }

            var t = runner.Transform;
            var scale = t.LossyScale;
            var centre = t.Position + (controller.Center * scale);
            var r = controller.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            // Half the length of the capsule's core, the segment between the centres of its round
            // ends. Height 2 and radius 0.5 give 0.5, so with its centre at y = 1 the core runs
            // from 0.5 to 1.5. A height below the diameter gives 0, and the capsule is treated as
            // a sphere.
            var half = MathF.Max(0f, (controller.Height * MathF.Abs(scale.Y) * 0.5f) - r);
            var low = centre.Y - half;
            var high = centre.Y + half;
            foreach (var box in _boxes)
            {
                // A cleared tile may still have its box but no longer counts as solid. Boxes
                // without a Tile, such as the ground, are kept.
                if (!box.IsActiveAndEnabled || box.GameObject.GetComponent<Tile>() is { IsAlive: false })
                {
                    continue;
                }

                var bs = box.Transform.LossyScale;
                var bc = box.Transform.Position + (box.Center * bs);
                var bh = Vector3.Abs(box.Size * bs) * 0.5f;
                // The gap between core and box along each axis, 0 where they overlap. Boxes are
                // taken as aligned with the axes; rotation does not enter into it.
                var dx = MathF.Max(0f, MathF.Abs(centre.X - bc.X) - bh.X);
                var dz = MathF.Max(0f, MathF.Abs(centre.Z - bc.Z) - bh.Z);
                var dy = MathF.Max(0f, MathF.Max(bc.Y - bh.Y - high, low - (bc.Y + bh.Y)));
                // Radius less the distance from core to box, negative when they are apart. With
                // radius 0.5 and a gap of 0.3 along x alone the depth is 0.2, well over the
                // default tolerance of 0.05; gaps of 0.3 and 0.4 on two axes give a distance of
                // 0.5 and a depth of 0.
                var depth = r - MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
                // With the core inside, the distance is 0 and the depth would stop at the radius
                // however far in the runner is. The way out is measured sideways in x, and down
                // and up in y, but not in z: with 0.3 to the side and more above and below, radius
                // 0.5 gives 0.8.
                if (dx == 0f && dy == 0f && dz == 0f)
                {
                    // The core itself is inside the box: as deep as the nearest way out.
                    depth = r + MathF.Min(bh.X - MathF.Abs(centre.X - bc.X), MathF.Min(Math.Max(high - (bc.Y - bh.Y), 0f), Math.Max((bc.Y + bh.Y) - low, 0f)));
                }

                if (depth > _soak.PenetrationTolerance)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"the runner at {t.Position} is {depth:0.000} deep inside {box.GameObject.Name} at {box.Transform.Position}");
                }
            }

            return null;
        }

        /// <summary>The game always waits on the player or plays: a level that ended reaches its result, every state offers a way on.</summary>
        private string? Progress(GameManager gm, LevelManager? levels)
        {
            // False as well when there is no level manager to ask, as between scenes.
            var on = levels is { IsLive: true, IsGameOn: true };
            if (on)
            {
                _wasOn = true;
            }

            // The level has stopped but the result is not yet shown. This may last 0.6 s of game
            // time; reaching Win or Lose, or adopting another level, ends it.
            var ending = _wasOn && !on && gm.CurrentBaseState == BaseGameState.InGame;
            _ending = ending ? _ending + _game.Host.Clock.DeltaTime : 0f;
            if (_ending > 0.6f)
            {
                return $"the level ended {_ending:0.00} s ago and the game is still in {gm.CurrentBaseState}";
            }

            // A paused game must offer Resume whatever its state. In a game, playing is itself the
            // way on, and so is the short ending, which has its own limit above. A game that has
            // not started its level counts as stuck, and so does a state not listed here.
            var wayOn = gm.IsPaused
                ? HasButton(_game, "Resume")
                : gm.CurrentBaseState switch
                {
                    BaseGameState.StartMenu => HasButton(_game, "Play"),
                    BaseGameState.InGame => on || ending,
                    BaseGameState.Win => HasButton(_game, "Next"),
                    BaseGameState.Lose => HasButton(_game, "Retry"),
                    _ => false,
                };
            // Unscaled time, so the limit also runs while the game is paused or slowed. One frame
            // with a way on starts it again.
            _stuck = wayOn ? 0f : _stuck + _game.Host.Clock.UnscaledDeltaTime;
            if (_stuck > _soak.StuckLimit)
            {
                var text = new StringBuilder();
                text.Append(CultureInfo.InvariantCulture, $"for {_stuck:0.0} s the game offered no way on: state {gm.CurrentBaseState}, paused {gm.IsPaused}, level on {on}; live buttons:");
                foreach (var button in _game.LiveButtons())
                {
                    text.Append(' ').Append(button.Name);
                }

                return text.ToString();
            }

            return null;
        }
    }

    private sealed class NullLinkLauncher : ILinkLauncher
    {
        /// <summary>
        /// Reports success without opening anything, so the game carries on as if the link had been
        /// followed.
        /// </summary>
        public bool Launch(Uri address) => true;
    }
}
