using System.Numerics;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// What chests, hordes and doors ask of services that may not be in the scene: the heads-up display's raid warning,
/// horde bar and horde-killed banner, the tutorial pointer, a running instant-loot power-up, the entrance manhole
/// and the survivor's dash. Each answer is neutral until the game points it at the service.
/// </summary>
public sealed class ChestLinks
{
    public static ChestLinks Current => HostState<ChestLinks>.Current;

    /// <summary>The display warns of a coming raid.</summary>
    public Action RaidWarning = () => { };

    /// <summary>The display's horde bar follows a horde.</summary>
    public Action<HordeManager> AttachToHorde = _ => { };

    /// <summary>The display announces a killed horde.</summary>
    public Action HordeKilledBanner = () => { };

    /// <summary>The tutorial pointer shows a gold ground arrow at a target.</summary>
    public Action<ITutorialTarget> PointAtWithGoldArrow = _ => { };

    /// <summary>Whether an instant-loot power-up is running.</summary>
    public Func<bool> InstantLootRunning = () => false;

    /// <summary>Where the level's entrance manhole takes a captive in: the survivor's start until the manhole answers.</summary>
    public Func<Vector3?> ManholePosition = () => Engine.Core.GameObject.FindObjectOfType<Content.PlayerSpawnPoint>()?.Transform.Position;

    /// <summary>Whether the survivor is dashing.</summary>
    public Func<PlayerController, bool> IsDashing = _ => false;
}
