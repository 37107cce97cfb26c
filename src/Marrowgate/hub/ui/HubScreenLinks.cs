using Marrowgate.Engine.Loop;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>What the hub's main screen asks of parts of the game that may not be there: neutral answers until they are.</summary>
public sealed class HubScreenLinks
{
    public static HubScreenLinks Current => HostState<HubScreenLinks>.Current;

    /// <summary>Whether a full-screen offer popup is up; the new-world popup waits for it to close.</summary>
    public Func<bool> IsOfferPopupDisplayed = () => false;

    /// <summary>Hero powers that can be bought and upgrades that can be made; none while the powers' inventory is not part of the game.</summary>
    public Func<(int Purchaseable, int Upgrades)> HeroPowerCounts = () => (0, 0);
}
