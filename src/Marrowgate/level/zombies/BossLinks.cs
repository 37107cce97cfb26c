using Marrowgate.Engine.Loop;

namespace Marrowgate.Zombies;

/// <summary>
/// What a boss asks of services outside the level: whether a full-screen offer is open (its introduction waits
/// for it to close) and its name in the player's language. Each is a replaceable function with a neutral answer.
/// </summary>
public sealed class BossLinks
{
    public const string NameTable = "enemies";

    public static BossLinks Current => HostState<BossLinks>.Current;

    /// <summary>Whether a full-screen offer popup is open (the offer popups' manager answers once the game is wired).</summary>
    public Func<bool> IsPopupDisplayed = () => false;

    /// <summary>A boss's name by its key in the "enemies" table.</summary>
    public Func<string, string> BossName = key => key.Length == 0 ? "" : new Engine.Localization.LocalizedString(NameTable, key).GetLocalizedString();
}
