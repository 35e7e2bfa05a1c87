using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Tarn.Content;
using Tarn.Content.Data;
using Tarn.Core;

namespace Tarn.Tests.Support;

/// <summary>
/// The real game, headless: the content's scenes on a host with a fixed 1/60 s step and a 540 × 960 screen,
/// with pointer input queued by the test. Levels come from the given level files (or the game's own).
/// </summary>
public sealed class GameHarness : IDisposable
{
    public static readonly Vector2 Screen = new(540f, 960f);

    private readonly DirectoryInfo? _levels;

    public GameHarness(IEnumerable<string>? levelFiles = null, IKeyValueStore? store = null, bool debug = false)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = 11 });
        Store = store ?? new MemoryKeyValueStore();
        Host.Set(Store);
        var input = Host.Get<InputSystem>();
        input.Source = Pointer;
        input.ScreenSize = Screen;
        string? dir = null;
        if (levelFiles is not null)
        {
            _levels = Directory.CreateTempSubdirectory("tarn-levels");
            var i = 1;
            foreach (var text in levelFiles)
            {
                File.WriteAllText(Path.Combine(_levels.FullName, $"level{i++:00}.json"), text);
            }

            dir = _levels.FullName;
        }

        Assets = GameContent.Install(Host, new ContentOptions { LevelDirectory = dir, Debug = debug });
    }

    public EngineHost Host { get; }

    public IKeyValueStore Store { get; }

    public ContentAssets Assets { get; }

    public QueuedInputSource Pointer { get; } = new();

    public GameManager Game => GameManager.Instance!;

    public PlayerController Puzzle => GameObject.FindFirstObjectOfType<PlayerController>()!;

    public LevelManager Levels => LevelManager.Instance!;

    public PlayerCharacter Runner => GameObject.FindFirstObjectOfType<PlayerCharacter>()!;

    /// <summary>Loads the splash scene (which loads the game) and steps one frame.</summary>
    public GameHarness Boot()
    {
        Host.SceneManager.LoadScene(GameContent.SplashSceneName);
        Step();
        return this;
    }

    /// <summary>Boots and starts a game as the play button does.</summary>
    public GameHarness Play()
    {
        Boot();
        Game.StartGame();
        Step();
        return this;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public Grid Board(int index = 0) => Levels.CurrentLevel!.GameObject.GetComponentsInChildren<Grid>()[index];

    /// <summary>The screen pixel of the centre of cell (column, row from the bottom) of a board.</summary>
    public Vector2 CellOnScreen(Grid board, int column, int row)
    {
        var world = board.Transform.Position + new Vector3(column, row, 0f);
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The interface's buttons that take a press now, in every loaded scene.</summary>
    public IEnumerable<Button> LiveButtons()
    {
        foreach (var root in Host.SceneManager.LoadedRoots())
        {
            foreach (var button in root.GetComponentsInChildren<Button>())
            {
                if (button.IsInteractable())
                {
                    yield return button;
                }
            }
        }
    }

    /// <summary>The screen centre of the live button of that name; throws when none is showing.</summary>
    public Vector2 LiveButtonCentre(string name)
    {
        foreach (var button in LiveButtons())
        {
            if (button.Name == name)
            {
                return CentreOf((RectTransform)button.Transform);
            }
        }

        throw new InvalidOperationException($"no button {name} is showing");
    }

    /// <summary>The screen centre of an interface rectangle, in window pixels.</summary>
    public static Vector2 CentreOf(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>Presses on one cell and, a frame later, moves onto another; releases a frame after.</summary>
    public void Drag(Grid board, (int Column, int Row) from, (int Column, int Row) to)
    {
        // Screen points are taken just before each event: the camera follows the runner.
        Pointer.Down(CellOnScreen(board, from.Column, from.Row));
        Step();
        Pointer.Move(CellOnScreen(board, to.Column, to.Row));
        Step();
        Pointer.Up(CellOnScreen(board, to.Column, to.Row));
        Step();
    }

    /// <summary>The board as text (rows top first): live tiles by their type digit at the cell they stand on.</summary>
    public static string Cells(Grid board)
    {
        var size = board.GridSize;
        var cells = new char[size.X, size.Y];
        for (var x = 0; x < size.X; x++)
        {
            for (var y = 0; y < size.Y; y++)
            {
                cells[x, y] = '.';
            }
        }

        foreach (var tile in board.GameObject.GetComponentsInChildren<Tile>())
        {
            if (!tile.IsAlive)
            {
                continue;
            }

            var local = tile.Transform.LocalPosition;
            var x = (int)MathF.Round(local.X);
            var y = (int)MathF.Round(local.Y);
            if (x >= 0 && x < size.X && y >= 0 && y < size.Y)
            {
                cells[x, y] = cells[x, y] == '.' ? (char)('1' + (int)tile.TileType) : '#';
            }
        }

        var text = new StringBuilder();
        for (var y = size.Y - 1; y >= 0; y--)
        {
            for (var x = 0; x < size.X; x++)
            {
                text.Append(cells[x, y]);
                if (x < size.X - 1)
                {
                    text.Append(' ');
                }
            }

            if (y > 0)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }

    public static string Rows(string text) => string.Join('\n', text.Split('\n').Select(r => r.Trim()).Where(r => r.Length > 0));

    public void Dispose()
    {
        Host.Dispose();
        _levels?.Delete(true);
    }
}
