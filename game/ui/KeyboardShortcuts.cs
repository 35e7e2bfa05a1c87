using Engine.Input;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.UI;

namespace Tarn.UI;

/// <summary>
/// The keys every screen answers: Esc and P pause and resume a game; Esc also closes the pop-up on top, turns
/// down a question, or lets go of a tile the board cursor holds.
/// </summary>
public class KeyboardShortcuts : Component
{
    public Tarn.Core.BoardCursor? boardCursor;

    protected override void Update()
    {
        var escape = Input.GetKeyDown(Key.Escape);
        var pause = Input.GetKeyDown(Key.P);
        if ((!escape && !pause) || GameManager.Instance is not { } gm)
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui?.AskManager is { IsAsking: true } ask)
        {
            if (escape)
            {
                ask.noButton?.Press();
            }

            return;
        }

        if (gm.IsPaused)
        {
            gm.UnPause();
            return;
        }

        if (escape && boardCursor is { IsHolding: true })
        {
            boardCursor.LetGo();
            return;
        }

        if (escape && ui?.PopUpManager?.TopOpen() is { } popUp)
        {
            popUp.SetActive(false);
            return;
        }

        if (gm.CurrentGame.IsGameOn && gm.CurrentBaseState == BaseGameState.InGame && gm.canPause)
        {
            gm.Pause();
        }
    }
}
