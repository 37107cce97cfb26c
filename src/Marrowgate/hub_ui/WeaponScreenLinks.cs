using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// What the weapon screen asks of the rest of the game: a rewarded advertisement for an upgrade jump. The neutral
/// answer grants nothing; the advertisement side points it at its rewarded operation when it is installed.
/// </summary>
public sealed class WeaponScreenLinks
{
    public static WeaponScreenLinks Current => HostState<WeaponScreenLinks>.Current;

    /// <summary>Shows a rewarded advertisement for a placement and reports whether the reward was earned.</summary>
    public Action<string, Action<bool>> ShowRewarded = (_, done) => done(false);
}
