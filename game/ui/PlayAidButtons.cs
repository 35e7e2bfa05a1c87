using Engine.Scenes;
using Engine.UI;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>
/// The in-game hint and undo buttons: the hint button asks for the next winning move, the undo button takes back
/// the last swap and greys out whenever there is nothing it could take back (used up, nothing saved, the puzzle busy).
/// </summary>
public class PlayAidButtons : Component
{
    public Button? hintButton;
    public Button? undoButton;
    public Graphic? undoIcon;

    /// <summary>The undo icon's opacity while the button cannot be pressed.</summary>
    public float greyedAlpha = 0.35f;

    private LevelManager? _levels;
    private MoveHint? _hint;
    private LevelRewind? _rewind;

    protected override void Awake()
    {
        hintButton?.OnClick.AddListener(AskForHint);
        undoButton?.OnClick.AddListener(Undo);
    }

    protected override void Update()
    {
        Find();
        var on = _levels is { IsGameOn: true };
        if (hintButton is not null)
        {
            hintButton.Interactable = on && _hint is not null;
        }

        var canUndo = on && _rewind is { CanUndo: true };
        if (undoButton is not null)
        {
            undoButton.Interactable = canUndo;
        }

        if (undoIcon is not null)
        {
            undoIcon.Color = undoIcon.Color.WithAlpha(canUndo ? 1f : greyedAlpha);
        }
    }

    private void AskForHint()
    {
        Find();
        _hint?.Request();
    }

    private void Undo()
    {
        Find();
        _rewind?.Undo();
    }

    // The interface outlives no scene but is built before the level manager wakes: found when first needed.
    private void Find()
    {
        if (_levels is { IsLive: true } && LevelManager.Instance == _levels)
        {
            return;
        }

        _levels = LevelManager.Instance;
        _hint = _levels?.GetComponent<MoveHint>();
        _rewind = _levels?.GetComponent<LevelRewind>();
    }
}
