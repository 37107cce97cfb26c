/*
 * Boots a separate level for each of six scenarios, causes one event in it and checks what the
 * heads-up display shows afterwards. The theory takes a sentence from the static table and invokes
 * the method stored under it. State is read through Get and changed through Do, and the display
 * reacts only as frames are stepped, so a check follows a fixed number of steps or a bounded
 * StepUntil. Most scenarios first assert that the panel in question is hidden, which ties its
 * later appearance to the event.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Chests;
using Marrowgate.Tests.FindMode;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Links;

/// <summary>
/// The level's heads-up display as the level's own objects drive it in the booted game: a boss's death, the
/// pharaoh's and a shelter's hordes, a found mission item, a rare pickup and a run of kills.
/// </summary>
[Collection("Game")]
public sealed class LevelInterfaceLinkTests
{
    public static TheoryData<string> Lines => new(Cases.Keys);

    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a boss's death shows the killed panel, and a horde after it gets no bar"] = ABossDeathShowsTheKilledPanelAndNoHordeBarFollows,
        ["the pharaoh's health threshold warns of the raid, and its hordes get no bar beside the boss's"] = ThePharaohWarnsOfItsHordes,
        ["a shelter's button walked onto starts its horde on the bar"] = AShelterStartsItsHordeOnTheBar,
        ["a mission item reached shows the found panel with its name and picture"] = AFoundMissionItemShowsThePanel,
        ["a rare weapon picked up shows its found popup"] = ARarePickupShowsItsPopup,
        ["zombies killed in play count on the combo"] = KillsCountOnTheCombo,
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachInterfaceLineWorksFromItsCaller(string line) => Cases[line]();

    /// <summary>
    /// Looked up afresh on each use, because every scenario boots its own game and a stored
    /// controller would belong to one already disposed.
    /// </summary>
    static InGameUICanvasController Hud => InGameUICanvasController.Current!;

    /// <summary>
    /// HurtThis takes a signed change in which damage is negative, so negative infinity outweighs
    /// any finite health the target has.
    /// </summary>
    static void Kill(HealthController health) =>
        health.HurtThis(double.NegativeInfinity, health.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);

    static void ABossDeathShowsTheKilledPanelAndNoHordeBarFollows()
    {
        using var game = LevelGame.Play("Sewers", 4, 2);
        // Single throws when the level holds no boss or more than one, so the rest can rely on
        // this being the boss on the bar.
        var boss = game.Get(() => GameObject.FindObjectsOfType<ZombieController>().Single(z => z.IsBoss));
        Assert.True(game.StepUntil(() => Hud.AttachedToBoss, 60));
        Assert.True(game.Get(() => Hud.bossHealthBar!.GameObject.ActiveSelf && !Hud.levelOnParent!.ActiveSelf && !Hud.bossKilledParent!.ActiveSelf));
        Assert.True(game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!.IsBarHidden));

        game.Do(() => Kill(boss.HealthController!));
        game.Step(2);
        Assert.True(game.Get(() => Hud.bossKilledParent!.ActiveSelf), "The boss's death did not show the killed panel.");
        var killed = game.Get(() => Hud.bossKilledText!.Text);
        // The text must carry the same name the boss bar displayed, and the {n} marker of the
        // template must have been replaced by it.
        Assert.Contains(game.Get(() => Hud.bossName!.Text), killed);
        Assert.DoesNotContain("{n}", killed);
        Assert.False(game.Get(() => Hud.bossHealthBar!.GameObject.ActiveSelf));
        Assert.True(game.Get(() => Hud.levelOnParent!.ActiveSelf));
        Assert.False(game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!.IsBarHidden));

        // Built only after the boss is dead and its bar hidden, at the place where it fell. The
        // missing horde bar therefore shows that the boss still rules the display after its death,
        // not just while its own bar is up.
        var horde = game.Get(() => HordeFixture.Horde([[0f, 0f], [0.5f, 1f]], 1, [boss.Transform.Position]));
        game.Do(horde.ActivateThis);
        game.Step(2);
        Assert.False(game.Get(() => Hud.hordeHealthBar!.GameObject.ActiveSelf), "A horde after the boss got the bar.");
        Assert.True(game.Get(() => Hud.levelOnParent!.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    static void ThePharaohWarnsOfItsHordes()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var pharaoh = LevelGame.EnemyBesideSurvivor<PharoahController>(game, "Pharaoh", new Vector3(0f, 0f, 6f));
        game.Step(4);
        // Neither the warning nor a horde bar may be up before the wound, otherwise the checks
        // after it could pass without it.
        Assert.False(game.Get(() => Hud.raidWarningParent!.ActiveSelf || Hud.hordeHealthBar!.GameObject.ActiveSelf));
        game.Do(() =>
        {
            var health = pharaoh.healthController!;
            // Asks for 60 percent of maximum health, for example 600 out of 1000, so a pharaoh at
            // full health is wounded but not killed and its own bar can still be checked.
            health.HurtThis(-health.MaxHealth * 0.6, health.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);
        });
        game.Step(2);
        Assert.True(game.Get(() => Hud.raidWarningParent!.ActiveSelf), "The pharaoh's horde came without the raid warning.");
        // The pharaoh is a boss: its bar stands, and the hordes it calls get none.
        Assert.True(game.Get(() => Hud.AttachedToBoss && Hud.bossHealthBar!.GameObject.ActiveSelf));
        Assert.False(game.Get(() => Hud.hordeHealthBar!.GameObject.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    static void AShelterStartsItsHordeOnTheBar()
    {
        using var game = LevelGame.Play("Quarry", 0, 0);
        LevelGame.AwaitSurvivorFree(game);
        var button = game.Get(() => GameObject.FindObjectOfType<ZombieShelterGroundTrigger>()!);
        Assert.False(game.Get(() => Hud.hordeHealthBar!.GameObject.ActiveSelf));
        // Read once, so the pilot steers at a fixed point even if the button object changes after
        // it is pressed.
        var at = game.Get(() => button.Transform.Position);
        // The button lies in the open straight ahead of the survivor's start.
        var pilot = new Playthrough.Autopilot(game);
        // Drives until HasClicked turns true or 1200 steps have passed; the result tells which of
        // the two ended the walk.
        var pressed = pilot.Drive(() => at, () => button.HasClicked, 60 * 20);
        pilot.Lift();
        Assert.True(pressed, "Walking onto the shelter's button did not press it.");
        // The shelter's door opens first; its horde takes the bar as it starts.
        Assert.True(game.StepUntil(() => Hud.hordeHealthBar!.GameObject.ActiveSelf, 60 * 2), "The shelter's horde did not show on the bar.");
        Assert.False(game.Get(() => Hud.levelOnParent!.ActiveSelf));
        Assert.True(game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!.IsBarHidden));
        Assert.Empty(game.Errors);
    }

    static void AFoundMissionItemShowsThePanel()
    {
        using var level = new FindLevel();
        var gate = level.Gate('G');
        // Fails unless the gate holds exactly one item, so the panel can only be about this one.
        var placed = level.Game.Get(() => Assert.Single(gate.collectableFindObjects));
        var item = level.Game.Get(() => placed.ScriptableCollectItemSpecial!);
        // The item is not collectable from the start, so entering its zone has to wait for this.
        Assert.True(level.Game.StepUntil(() => placed.IsCollectable, 120));
        Assert.False(level.Game.Get(() => Hud.itemFoundParent!.ActiveSelf));
        // Calls the zone's entry handler with the survivor's own component, so no walking is
        // needed and the path to the item plays no part in the result.
        level.Game.Do(() => placed.OnPlayerEnteredZone(level.Survivor.GameObject.GetComponent<PlayerInteractionController>()!));
        Assert.True(level.Game.StepUntil(() => Hud.itemFoundParent!.ActiveSelf, 240), "Reaching the mission item did not show the found panel.");
        // Both values are taken in a single read, so they describe the same moment of the panel.
        var (text, picture) = level.Game.Get(() => (Hud.itemFoundText!.Text, Hud.itemFoundImage!.Sprite));
        Assert.Contains(ItemTexts.NameOr(item.LootName, item.ID), text);
        Assert.DoesNotContain("{n}", text);
        Assert.Equal(item.DisplaySprite, picture);
    }

    static void ARarePickupShowsItsPopup()
    {
        using var level = new PickupLevel();
        // Takes the first weapon in catalogue order that is Epic or above, passing over IDs that
        // begin with power_.
        var rare = PickupLevel.Items.Weapons.First(w => w.Rarity >= ItemRarity.Epic && !w.ID.StartsWith("power_", StringComparison.Ordinal));
        Assert.Null(level.Game.Get(() => Hud.itemFoundPopup!.Shown));
        level.Game.Do(() => GroundCollectable.SpawnWeapon(rare, 1, 5, 0, Vector3.Zero).DoCollectionAction());
        // The popup may take some frames to come up, so up to 30 steps are allowed before it
        // counts as missing.
        Assert.True(level.Game.StepUntil(() => Hud.itemFoundPopup!.Shown is not null, 30), "The rare weapon was not announced.");
        Assert.Equal(rare.DisplaySprite, level.Game.Get(() => Hud.itemFoundPopup!.Shown!.Value.Sprite));
    }

    static void KillsCountOnTheCombo()
    {
        using var game = LevelGame.Play("Sewers", 0, 0);
        LevelGame.AwaitSurvivorFree(game);
        // Inactive children are searched as well, so the counter is found even while its object is
        // hidden.
        var combo = game.Get(() => Hud.GetComponentInChildren<KillComboController>(includeInactive: true)!);
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        // The survivor's guns may have taken one already.
        var before = game.Get(() => combo.CurrentCombo);
        game.Do(() =>
        {
            // The three are copied into a list before the first dies, so a death that changes
            // AllZombies cannot break the loop over it.
            foreach (var zombie in ZombieManager.Instance!.AllZombies.Take(3).ToList()) Kill(zombie.HealthController!);
        });
        game.Step(2);
        // Compared with the count read just before the kills: with one already on the combo, three
        // more must give 4.
        Assert.Equal(before + 3, game.Get(() => combo.CurrentCombo));
    }
}
