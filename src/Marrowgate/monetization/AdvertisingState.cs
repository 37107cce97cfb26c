namespace Marrowgate.Advertising;

/// <summary>The running game's advertising slots: the manager, the session counter, the switches and the close event.</summary>
public sealed class AdvertisingState
{
    public int SessionNumber;
    public bool InterstitialsActive = true;
    public bool BannersActive;
    public int LastRVLevel = -1;
    public Action? InterstitialADClosed;
}
