/*
 * Adds two things to the base manager: registration as the engine host's singleton, and a sound
 * for some state changes. Awake decides which instance survives before any base set-up runs, and
 * ChangeState lets the base switch state before it plays the matching sound.
 */
using Engine.Hosting;
using Kestrel.SoundSystem;

namespace Kestrel.Core;

/// <summary>The game manager singleton: the first one created lives for the whole run, later ones remove themselves.</summary>
public class GameManager : BaseGameManager
{
    public static GameManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<GameManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    protected override void Awake()
    {
        // A registered instance that is no longer live does not block a new one. The early return
        // keeps base.Awake from running on a duplicate.
        if (Instance is not null && Instance.IsLive && Instance != this)
        {
            Engine.Scenes.GameObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        base.Awake();
    }

    protected override void ChangeState(BaseGameState newState)
    {
        base.ChangeState(newState);
        // StartMenu has no case, so returning to the menu is silent.
        switch (newState)
        {
            case BaseGameState.InGame:
                soundManager?.PlaySound(SfxType.StartGame);
                break;
            case BaseGameState.Win:
                soundManager?.PlaySound(SfxType.Win);
                break;
            case BaseGameState.Lose:
                soundManager?.PlaySound(SfxType.Lose);
                break;
        }
    }

    public override void TriggerGameAction(GameAction gameAction) => base.TriggerGameAction(gameAction);
}
