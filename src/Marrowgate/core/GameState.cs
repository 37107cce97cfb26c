/*
 * Numbers a level's phases explicitly; an unset field reads as PreGame.
 */
namespace Marrowgate.Managers;

/// <summary>The level's state.</summary>
public enum GameState
{
    PreGame = 0,
    InGame = 1,
    WinGame = 2,
    FailGame = 3,
}
