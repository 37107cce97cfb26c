/*
 * Covers the survivor's weapon belt: which slot is in hand at the start, after reloads, blockers
 * and resets, and how the preview stage arms a skin. Tests fill the fake loadout first, then
 * StartPlayer builds a player whose belt is read through Belt. Loadout weapons take slots from 0
 * and the bonus weapon sits in slot 4. Many belt changes settle on the next frame, so a Step
 * usually stands between an action and its check.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

[Collection("Game")]
public class WeaponBeltTests : PlayerHostTest
{
    readonly TestLevel level = new();
    readonly TestLoadout loadout = new();
    PlayerController player = null!;

    public WeaponBeltTests()
    {
        GameLinks.Current.Level = () => level;
        GameLinks.Current.Loadout = () => loadout;
    }

    PlayerWeaponManagementController Belt => player.PlayerWeaponManagementController!;

    /// <summary>
    /// With inGame false the level has not started, which leaves the belt in its pre-game choice
    /// until the test changes the state.
    /// </summary>
    void StartPlayer(bool inGame = true)
    {
        player = OnHost(() => GameObject.Instantiate(Rig.PlayerTemplate()).GetComponent<PlayerController>()!);
        Step();
        if (inGame) level.SetGameState(GameState.InGame);
        Step();
    }

    /// <summary>
    /// Values go to slots from 0 upwards, and each of those slots must hold a weapon. They are set
    /// after StartPlayer because the weapons do not exist before it.
    /// </summary>
    void Powers(params double[] powers)
    {
        for (var i = 0; i < powers.Length; i++) Belt.Weapons[i]!.CalculatedWeaponPower = powers[i];
    }

    /// <summary>
    /// Use this only while a weapon is in hand: with an empty hand the search is for null and gives
    /// the first empty slot, or -1 on a full belt.
    /// </summary>
    int SlotInHand() => Array.IndexOf(Belt.Weapons, Belt.CurrentWeapon);

    /// <summary>
    /// Slot 0 is the one reloading, so it is out of the running. Equal powers go to the lower slot:
    /// 150 in slots 1 and 3 gives 1, and 150 in slots 2 and 3 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100d, 150d, 90d, 120d }, 1)]
    [InlineData(new[] { 100d, 150d, 90d, 150d }, 1)]
    [InlineData(new[] { 100d, 90d, 150d, 150d }, 2)]
    public void AReloadInHandSwitchesToTheStrongestReadyWeapon(double[] powers, int expected)
    {
        for (var i = 0; i < 4; i++) loadout.Add("w" + i);
        StartPlayer();
        Powers(powers);
        Assert.Equal(0, SlotInHand());

        Belt.CurrentWeapon!.TryReloadWeapon();
        Step();

        Assert.Equal(expected, SlotInHand());
        Assert.False(Belt.Weapons[0]!.Active);
    }

    [Fact]
    public void WhenEveryWeaponReloadsTheHandEmptiesAndTheFirstToFinishComesOut()
    {
        loadout.Add("slow", reload: 3f);
        loadout.Add("fast", reload: 1f);
        loadout.Add("mid", reload: 2f);
        StartPlayer();
        var ring = OnHost(() => Content.ReloadRingLook.Build(player.Transform, Belt));
        // The slowest weapon is the strongest and the fastest the weakest, so when slot 1 comes
        // out at the end, it is for finishing first and not for its power.
        Powers(300, 100, 200);
        Assert.Equal(0, SlotInHand());
        // With only the two put-away weapons reloading, the hand keeps slot 0 and the ring stays
        // hidden. The ring appears once the last ready weapon reloads as well.
        Belt.Weapons[1]!.TryReloadWeapon();
        Belt.Weapons[2]!.TryReloadWeapon();
        Step();
        Assert.False(ring.IsShown);
        Assert.Equal(0, SlotInHand());
        Belt.Weapons[0]!.TryReloadWeapon();
        Step();
        Assert.Null(Belt.CurrentWeapon);
        Assert.True(Belt.IsReloadingAllWeapons);
        Assert.True(Belt.IsReloadRingShown);
        Assert.True(ring.IsShown);
        Assert.All(ring.dashes, d => Assert.True(d.Enabled));

        // The ring follows the reload that ends soonest: 30 steps are half of the 1 s one, hence a
        // fill near 0.5, where the 3 s weapon would be near 0.17.
        Step(30);
        Assert.InRange(Belt.ReloadRingFill, 0.45f, 0.55f);
        // Drawn on the ground at the survivor's feet, lit as far as the reload has come.
        Assert.InRange(ring.LitDashes, (int)(0.45f * Content.ReloadRingLook.Dashes), (int)(0.55f * Content.ReloadRingLook.Dashes));
        Assert.Equal(player.Transform.Position.Y + 0.1f, ring.Transform.Position.Y, 4);
        Step(40);
        Assert.Equal(1, SlotInHand());
        Assert.False(Belt.IsReloadingAllWeapons);
        Assert.Equal(1f, Belt.ReloadRingFill);
        Assert.False(ring.IsShown);
        Assert.All(ring.dashes, d => Assert.False(d.Enabled));
    }

    [Fact]
    public void TheLevelStartsWithTheBonusWeaponOrTheThreeSlotsAfterIt()
    {
        for (var i = 0; i < 4; i++) loadout.Add("w" + i);
        loadout.Bonus = loadout.Add("bonus", inLoadout: false);
        StartPlayer(inGame: false);
        Assert.Equal(4, Belt.PreGameGun);
        // The bonus slot and the three slots after it, counting round to 0, 1 and 2, are all made
        // unready. Slot 3 could fire but is not tried at the start, so the hand stays empty.
        Belt.Weapons[4]!.TryReloadWeapon();
        Belt.Weapons[0]!.TryReloadWeapon();
        Belt.Weapons[1]!.TryReloadWeapon();
        Belt.Weapons[2]!.TryReloadWeapon();

        level.SetGameState(GameState.InGame);
        Step();

        Assert.Null(Belt.CurrentWeapon);
        Assert.False(Belt.Weapons[3]!.Active);
    }

    [Fact]
    public void TappingASlotBeforeTheLevelStartsItWithThatWeapon()
    {
        for (var i = 0; i < 4; i++) loadout.Add("w" + i);
        StartPlayer(inGame: false);
        // The call answers false because nothing is equipped yet, but the choice is kept: the next
        // step starts the level with that slot.
        Assert.False(Belt.TrySelectWeapon(Belt.Weapons[2]));
        Step();
        Assert.Equal(GameState.InGame, level.CurrentGameState);
        Assert.Equal(2, SlotInHand());
    }

    [Fact]
    public void ABlockerPutsEverythingAwayAndItsReleaseBringsBackTheLastUsedSlot()
    {
        for (var i = 0; i < 3; i++) loadout.Add("w" + i);
        StartPlayer();
        Belt.TrySelectWeapon(Belt.Weapons[2]);
        var swim = new object();
        // The same object blocks twice and is removed once below, which is enough to free the
        // belt: blockers count by who holds them, not by how often they were added.
        Belt.AddWeaponBlocker(swim);
        Belt.AddWeaponBlocker(swim);
        Step();
        Assert.Null(Belt.CurrentWeapon);
        Assert.False(Belt.TrySelectWeapon(Belt.Weapons[0]));

        Belt.RemoveWeaponBlocker(swim);
        // The release equips at once, without a step, and goes back to slot 2 and not to slot 0.
        Assert.Equal(2, SlotInHand());
    }

    [Fact]
    public void ASwitchWithinTheFrameNeverAnnouncesAnEmptyHand()
    {
        for (var i = 0; i < 2; i++) loadout.Add("w" + i);
        StartPlayer();
        var announced = new List<WeaponController?>();
        // Subscribing after StartPlayer keeps the first equip out of the list. The list must then
        // hold the new weapon alone, with no null for the moment between the two.
        Belt.CurrentWeaponChanged += announced.Add;
        Belt.TrySelectWeapon(Belt.Weapons[1]);
        Step(2);
        Assert.Equal(new[] { Belt.Weapons[1] }, announced);
    }

    [Fact]
    public void ResettingTheLoadoutDropsTheBonusWeaponAndEquipsSlotZero()
    {
        for (var i = 0; i < 2; i++) loadout.Add("w" + i);
        loadout.Bonus = loadout.Add("bonus", inLoadout: false);
        StartPlayer();
        // The reference is kept because the slot is null after the reset, and the test still has
        // to see that the weapon itself was destroyed.
        var bonus = Belt.Weapons[4]!;
        Assert.Equal(bonus, Belt.CurrentWeapon);

        Belt.ForceResetLoadout();
        Step();
        Assert.Null(Belt.Weapons[4]);
        Assert.False(bonus.IsAlive);
        Assert.Equal(0, SlotInHand());
    }

    [Fact]
    public void AFullLoadoutNeverTakesTheBonusSlot()
    {
        for (var i = 0; i < 4; i++) loadout.Add("w" + i);
        loadout.Bonus = loadout.Add("bonus", inLoadout: false);
        StartPlayer();
        var bonus = Belt.Weapons[PlayerWeaponManagementController.BonusSlot]!;
        Assert.False(Belt.DoesBeltHaveSpace());

        var extra = loadout.Add("extra", inLoadout: false);
        // The bonus slot does not count as space and is not overwritten: with slots 0 to 3 taken,
        // the spawn is refused and the belt stays as it was.
        var spawned = OnHost(() => Belt.TrySpawnWeapon(extra, false));

        Assert.False(spawned);
        Assert.Same(bonus, Belt.Weapons[PlayerWeaponManagementController.BonusSlot]);
        Assert.Equal(["w0", "w1", "w2", "w3", "bonus"], Belt.Weapons.Select(w => w!.thisWeapon!.ID));
    }

    [Fact]
    public void AWeaponWithoutADefinitionIsLeftOffTheBelt()
    {
        loadout.Add("w0");
        var lost = Weapons.Record("gone");
        loadout.Records[7] = lost;
        // The record without a definition is put ahead of w0, yet w0 still lands in slot 0: the
        // belt skips the entry and leaves no gap.
        loadout.Ids.Insert(0, 7);
        loadout.Add("w1");
        StartPlayer();
        Assert.Equal("w0", Belt.Weapons[0]!.thisWeapon!.ID);
        Assert.Equal("w1", Belt.Weapons[1]!.thisWeapon!.ID);
        Assert.Null(Belt.Weapons[2]);
    }

    [Fact]
    public void WeaponsOfAnInstantiatedSurvivorSitInItsOwnHand()
    {
        loadout.Add("w0");
        player = OnHost(() => GameObject.Instantiate(Marrowgate.Content.SurvivorTemplate.Create()).GetComponent<PlayerController>()!);
        Step();
        var weapon = Belt.Weapons[0]!;
        // The root shows that the weapon hangs on this live copy of the survivor, not on the
        // template it was made from.
        Assert.Equal(player.Transform, weapon.Transform.Root);
        Assert.False(weapon.GameObject.IsTemplate);
    }

    [Fact]
    public void ThePreviewStageArmsANewSkinWithTheFirstLoadoutWeapon()
    {
        loadout.Add("w0");
        loadout.Add("w1");
        var stage = OnHost(() => new GameObject("Stage").AddComponent<SimplePlayerWeaponManager>());
        Step();
        OnHost(() =>
        {
            stage.SpawnSkin(new Marrowgate.Meta.ScriptableSkin { ID = "plain" });
            return stage;
        });
        Step();

        var skin = stage.PreviewedSkin!;
        // The preview keeps its one weapon in the bonus slot, though it comes from the first
        // loadout entry.
        var weapon = stage.Weapons[PlayerWeaponManagementController.BonusSlot]!;
        Assert.Equal("w0", weapon.thisWeapon!.ID);
        Assert.True(weapon.GameObject.ActiveInHierarchy);
        Assert.True(weapon.Transform.IsChildOf(skin.Transform));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1.25f)]
    public void ThePreviewSizesTheSkinForItsPedestalAndStandsItEmptyHandedWithoutALoadout(int weapons, float scale)
    {
        for (var i = 0; i < weapons; i++) loadout.Add("w" + i);
        // Every skin name now builds a template carrying the scale under test, so the expected
        // size does not depend on a skin's own figure.
        GameLinks.Current.TemplateByName = name =>
        {
            var template = Content.SkinTemplates.Build(name, null);
            template.GetComponent<GeneralGameplay.PlayerGFXController>()!.ScaleAdjustmentForPedistal = scale;
            return template;
        };
        var stage = OnHost(() => new GameObject("Stage").AddComponent<SimplePlayerWeaponManager>());
        Step();
        OnHost(() =>
        {
            // Two skins are spawned in one go with no step between; the second must replace the
            // first, which leaves a single child on the stage.
            stage.SpawnSkin(new Marrowgate.Meta.ScriptableSkin { ID = "first", SkinPrefab = "skin_model_skin_hazmat" });
            stage.SpawnSkin(new Marrowgate.Meta.ScriptableSkin { ID = "second", SkinPrefab = "skin_model_skin_sewer_king" });
            return stage;
        });
        Step();

        Assert.Equal("skin_model_skin_sewer_king", stage.playerGFX!.SkinName);
        Assert.Equal(1, stage.Transform.ChildCount);
        Assert.Equal(scale, stage.PreviewedSkin!.Transform.LocalScale.X, 4);
        var weapon = stage.Weapons[PlayerWeaponManagementController.BonusSlot];
        Assert.Equal(weapons > 0 ? "w0" : null, weapon?.thisWeapon?.ID);
        // With no loadout the weapon is null, the left side falls back to false, and that matches
        // weapons > 0 being false.
        Assert.Equal(weapons > 0, weapon?.Transform.IsChildOf(stage.PreviewedSkin.Transform) ?? false);
    }
}
