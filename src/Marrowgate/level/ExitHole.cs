using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The level's exit. While the level is played, a survivor who reaches it leaves the level: the level's
/// game state decides between the next sub-level and the level's completion.
/// </summary>
public sealed class ExitHole : Component
{
    /// <summary>How close to the centre the survivor must come to go through.</summary>
    public float EnterRadius = 1.2f;

    public bool PlayerEntered { get; private set; }

    protected override void Update()
    {
        if (PlayerEntered || GameManager.Instance is not { CurrentGameState: GameState.InGame } game) return;
        if (PlayerController.Instance is not { } player || player.GameObject.Scene != GameObject.Scene) return;
        var offset = player.Transform.Position - Transform.Position;
        if (new Vector2(offset.X, offset.Z).Length() > EnterRadius) return;
        PlayerEntered = true;
        GameManager.ClearPendingSaves();
        game.WinGame();
    }
}
