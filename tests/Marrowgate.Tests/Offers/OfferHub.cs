using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Tests.Hosting;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Offers;

/// <summary>
/// The real game booted into the hub, with or without the survivor that offer drops land at. Its save store keeps
/// what was last saved, so a test can see what a crash right after would leave behind.
/// </summary>
public sealed class OfferHub : IDisposable
{
    /// <param name="popups">Whether offers are pushed at the player.</param>
    /// <param name="clock">A wall clock the game reads from its first frame on, timers and first open included.</param>
    public OfferHub(SavedPrefsStore? prefs = null, bool survivor = true, IWallClock? clock = null, bool popups = false, int levelsPlayed = 0)
    {
        Prefs = prefs ?? new SavedPrefsStore();
        Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        if (levelsPlayed > 0) Prefs.SetInt("RawLevelsPlayed", levelsPlayed);
        Game = new GameTestHost(Prefs, boot: clock is null, placeSurvivor: survivor, offerPopups: popups);
        if (clock is not null)
            Game.Do(() =>
            {
                WallClock.Current = clock;
                Game.Host.Scenes.LoadNow(SceneLoadManager.BootSceneName);
            });
        Assert.True(Game.StepUntilLevelShown());
    }

    public GameTestHost Game { get; }
    public SavedPrefsStore Prefs { get; }

    public ScriptableIAP Offer(string id) => Game.Get(() => OfferCatalog.Current.Find(id)!);

    public double Amount(Func<CurrencyManager, ScriptableCurrency> currency) => Game.Get(() => currency(CurrencyManager.Instance!).Value);

    public IReadOnlyList<string> WeaponIds => Game.Get(() => WeaponInventoryManager.Instance!.AllWeapons.Select(w => w.WeaponID).ToList());

    /// <summary>Lets flying currencies land in the bar and dropped items be collected.</summary>
    public void Settle() => Game.Step(240);

    public void Dispose() => Game.Dispose();
}

/// <summary>A memory store that remembers its values as they were at the last save.</summary>
public sealed class SavedPrefsStore : MemoryPrefsStore
{
    Dictionary<string, PrefValue> saved = new();

    public override void Save()
    {
        base.Save();
        saved = Snapshot();
    }

    /// <summary>A value as the last save left it; none when the key was not saved.</summary>
    public PrefValue? Saved(string key) => saved.TryGetValue(key, out var value) ? value : null;
}
