using Marrowgate.Advertising;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Platform.Ads;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Advertising;

/// <summary>
/// The booted game in the hub (or the first level) with a save past the given level, a wall clock standing the
/// given seconds after the first open, and helpers to change the remote rules and the house ads' answers.
/// </summary>
sealed class AdGame : IDisposable
{
    public static readonly DateTime FirstOpen = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public AdGame(int maxLevel = 7, double secondsSinceFirstOpen = 86400, bool inLevel = false, bool noAds = false)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, inLevel ? 0 : 1);
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, maxLevel);
        prefs.SetString(ADManager.FirstOpenKey, StoredInstant.Format(FirstOpen));
        prefs.SetInt(ADManager.NoAdsKey, noAds ? 1 : 0);
        Game = new GameTestHost(prefs);
        Assert.True(Game.StepUntilLevelShown());
        Assert.Equal(inLevel, Game.Get(() => GameManager.Instance is not null));
        Clock = new FakeWallClock(FirstOpen.AddSeconds(secondsSinceFirstOpen));
        WallClock.Current = Clock;
    }

    public GameTestHost Game { get; }
    public FakeWallClock Clock { get; }

    public ADManager Ads => Game.Get(() => ADManager.Instance!);

    public T Get<T>(Func<T> read) => Game.Get(read);

    public void Remote(string key, int value) => Game.Do(() => Config.TunevaultDatabase.Ints.AddOrSet(key, value));

    public void Mode(HouseAdMode mode) =>
        Game.Do(() => Config.TunevaultDatabase.Strings.AddOrSet(HouseAdSettings.ModeKey, mode.ToString().ToLowerInvariant()));

    /// <summary>The countdown at zero and kept there, so only the other rules decide.</summary>
    public void CountdownOver() => Remote("I_IS_INTERVAL", 0);

    public HouseAdScreen? Screen => Game.Get(() => ((HouseAdService)HostState<TallowkitAdState>.Current.Service).Showing);

    /// <summary>Lets the ad on screen run for the seconds given, then presses its close button.</summary>
    public void WatchAndClose(float seconds)
    {
        Game.Step((int)MathF.Ceiling(seconds * 60f));
        var screen = Screen;
        Assert.NotNull(screen);
        Game.Do(screen!.OnCloseButtonPressed);
    }

    public int Key(string key) => Game.Get(() => Engine.Prefs.Prefs.GetInt(key, 0));

    public void Dispose() => Game.Dispose();
}
