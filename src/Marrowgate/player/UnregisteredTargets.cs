using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>
/// The switched-on enemies of a scene without the level's enemy registry (the test range's practice targets), in
/// the order they came on: what the survivor aims at there. An enemy outside the registry joins while it is switched
/// on, so that aiming never searches the scene.
/// </summary>
public sealed class UnregisteredTargets
{
    readonly List<ITargetableEnemy> live = new();

    /// <summary>The running game's switched-on enemies outside the registry.</summary>
    public static IReadOnlyList<ITargetableEnemy> Live => HostState<UnregisteredTargets>.Existing?.live ?? [];

    /// <summary>Called by the enemy as it is switched on.</summary>
    public static void Join(ITargetableEnemy enemy) => HostState<UnregisteredTargets>.Current.live.Add(enemy);

    /// <summary>Called by the enemy as it is switched off.</summary>
    public static void Leave(ITargetableEnemy enemy) => HostState<UnregisteredTargets>.Existing?.live.Remove(enemy);
}
