using Engine.Scenes;
using Kestrel.Core;

namespace Kestrel.UI.Selectors;

/// <summary>The row of stars earned in the current game.</summary>
public class LevelStarContainer : Component
{
    public List<GameObject> stars = new();

    private CurrentGame? _currentGame;

    protected override void Start() => Subscribe();

    protected override void OnEnable()
    {
        // Enabled again (a pop-up reopened): follow the stars again and show the count of now.
        if (State == LifecycleState.Started)
        {
            Subscribe();
        }
    }

    protected override void OnDisable()
    {
        if (_currentGame is not null)
        {
            _currentGame.OnStars -= OnStars;
        }
    }

    private void Subscribe()
    {
        _currentGame = GameManager.Instance?.CurrentGame;
        if (_currentGame is null)
        {
            return;
        }

        _currentGame.OnStars -= OnStars;
        _currentGame.OnStars += OnStars;
        OnStars(_currentGame.CurrentStars);
    }

    private void OnStars(int count)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(count >= i + 1);
        }
    }
}
