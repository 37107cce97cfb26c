using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// The test range's level flow: it waits in PreGame for the first drag, then plays; the survivor's death ends
/// the run. Only the test range uses it; levels have their game manager.
/// </summary>
public sealed class TestRangeFlow : ILevelFlow
{
    public GameState CurrentGameState { get; private set; } = GameState.PreGame;
    public bool KillPlayerOnBelowLevel => false;
    public event Action<GameState>? OnGameStateChanged;

    public void SetGameState(GameState state)
    {
        if (state == GameState.InGame && CurrentGameState == GameState.PreGame && PlayerController.Instance?.PlayerMovementController is { CanMove: false }) return;
        CurrentGameState = state;
        OnGameStateChanged?.Invoke(state);
    }

    public void LoseGame() => SetGameState(GameState.FailGame);
}
