/*
 * Runs two named scenarios through one theory: the keys of a static table become the test data,
 * and the theory looks the key up and invokes the method stored under it. A scenario boots a game,
 * acts through Do, lets frames pass with Step and reads state through Get. The second scenario
 * boots two games one after the other over a single preferences store, so the choices made in the
 * first reach the second through saved keys alone.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.HubScreens;
using Marrowgate.Tests.Offers;
using Marrowgate.UI;

namespace Marrowgate.Tests.Links;

/// <summary>
/// What the hub's screens leave for the rest of the game, each from the screen's own action: the armour screen
/// closed under a newly unlocked skin, and the weapon screen's manual actions that the hub's re-ordering reads.
/// </summary>
[Collection("Game")]
public sealed class HubScreenLinkTests
{
    /// <summary>
    /// A getter rather than a field, so it can stand above Cases: the table is already built when
    /// the keys are read.
    /// </summary>
    public static TheoryData<string> Lines => new(Cases.Keys);

    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a skin unlocked by an offer closes the armour screen open over the hub"] = AnUnlockedSkinClosesTheArmourScreen,
        ["the fifth manual upgrade switches auto-equip off, so the next hub start leaves the belt as the player set it"] = FiveUpgradesKeepTheBelt,
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachHubScreenLineWorksFromItsCaller(string line) => Cases[line]();

    static void AnUnlockedSkinClosesTheArmourScreen()
    {
        using var hub = new OfferHub();
        var offer = hub.Offer("offer_hazmat_bundle");
        // Fails unless the offer carries exactly one skin, which is the instance expected as
        // ActiveSkin at the end.
        var skin = Assert.Single(offer.AllSkins);
        var screen = hub.Game.Get(() => UICanvasManager.Instance!.ActivateCanvas<ArmorInventoryCanvas>()!);
        hub.Game.Step(5);
        Assert.True(hub.Game.Get(() => screen.GameObject.ActiveSelf));

        hub.Game.Do(offer.UnlockThis);
        hub.Game.Step(5);
        Assert.False(hub.Game.Get(() => screen.GameObject.ActiveSelf), "The armour screen stayed over the newly worn skin.");
        Assert.Same(skin, hub.Game.Get(() => SkinManager.Instance!.ActiveSkin));
        Assert.Empty(hub.Game.Errors);
    }

    static void FiveUpgradesKeepTheBelt()
    {
        // Outlives the first game; whatever that game writes here is what the second one boots
        // from.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        prefs.SetInt(WeaponInventoryManager.AutoEquipBestKey, 1);
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 10);
        WeaponInventoryManager.WeaponSave strong;
        using (var screen = new WeaponScreenHost(prefs, false, "minigun_flamethrower"))
        {
            var game = screen.Game;
            strong = screen.Owned("minigun_flamethrower");
            var panel = game.Get(() => screen.Screen.weaponDisplayController!);
            var upgraded = screen.InSlot(0);
            game.Do(() => panel.ActivateWeapon(upgraded));
            for (var i = 1; i <= 5; i++)
            {
                game.Do(() => panel.SetFreeStatus(true));
                game.Do(panel.OnUpgradeButtonPressed);
                game.Step(3);
                // Upgrades one to four must leave the seeded 1 in place; the fifth turns it to 0.
                Assert.Equal(i < 5 ? 1 : 0, game.Get(() => Prefs.GetInt(WeaponInventoryManager.AutoEquipBestKey, 0)));
            }
            // Five presses give five interactions, and the 10 equals the progress seeded under
            // MaxLevelProgressKey.
            Assert.Equal((5, 10), game.Get(() => (Prefs.GetInt(WeaponInventoryManager.NumberInteractionsKey, 0), Prefs.GetInt(WeaponInventoryManager.LastInteractionKey, 0))));
            Assert.False(game.Get(() => screen.Screen.autoEquipBestToggle!.IsOn));
            // Without this the last part would prove nothing, since the strong weapon could
            // already be on the belt before the restart.
            Assert.DoesNotContain(strong.InstanceID, screen.Loadout);
        }

        using var next = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(next.StepUntilLevelShown());
        next.Step(2);
        Assert.DoesNotContain(strong.InstanceID, next.Get(() => WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs.ToList()));
        Assert.False(next.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.weaponRearangeParent!.ActiveSelf));
        Assert.Empty(next.Errors);
    }
}
