/*
 * Each game runs from StartGame through AddStar calls to EndGame, which fixes the end time and
 * outcome. Both ends of the game raise OnGame, with true at the start and false at the end. State,
 * stars and times outlast EndGame, so the result can still be read until Reset or the next
 * StartGame.
 */
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Random;
using Engine.Scenes;
using Engine.Time;

namespace Kestrel.Core;

/// <summary>The record of the game being played or last played: on or not, outcome, stars, times and a label.</summary>
public class CurrentGame : Component
{
    public enum CurrentGameState
    {
        None = 0,
        InGame = 1,
        Win = 2,
        Lose = 3,
    }

    public int maxStars = 3;

    private float _startTime;
    private float _endTime;

    public event Action<bool>? OnGame;

    public event Action<int>? OnStars;

    public CurrentGameState CurrentState { get; private set; } = CurrentGameState.None;

    public bool IsGameOn { get; set; }

    public int CurrentStars { get; private set; }

    public string? GameNameID { get; private set; }

    public void StartGame()
    {
        GameNameID = $"Round {Rng.Range(1000, 10000)}";
        _startTime = Clock.Time;
        CurrentStars = 0;
        CurrentState = CurrentGameState.InGame;
        IsGameOn = true;
        // Raised last, so subscribers already see the new label, zero stars and the InGame state.
        OnGame?.Invoke(true);
    }

    public void EndGame(bool value)
    {
        IsGameOn = false;
        _endTime = Clock.Time;
        CurrentState = value ? CurrentGameState.Win : CurrentGameState.Lose;
        OnGame?.Invoke(false);
    }

    public void Reset()
    {
        Log.Info("Reset Current Game");
        CurrentStars = 0;
        CurrentState = CurrentGameState.None;
    }

    /// <summary>Seconds of game time the game has lasted (so far, while it runs).</summary>
    public float GetCurrentTime() => CurrentState == CurrentGameState.InGame ? Clock.Time - _startTime : _endTime - _startTime;

    public void AddStar(int amount = 1)
    {
        // With maxStars at 3, adding 5 to 2 stars gives 3, and a negative amount stops at 0.
        // OnStars is raised even when the clamp leaves the count unchanged.
        CurrentStars = Mathf.Clamp(CurrentStars + amount, 0, maxStars);
        OnStars?.Invoke(CurrentStars);
    }
}
