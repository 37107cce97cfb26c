/*
 * Exercises the GameManager hooks that hard mode and loot scaling use: hiding objects until they
 * are seen, fading the darkness in and out, and computing the loot value multiplier. InLevel boots
 * a FlowWorld into a level and leaves it before play starts, which matters because hiders behave
 * differently before and after the InGame state. The tests build small object trees or loot tables
 * by hand, pass them to the manager inside Do or Get, and check the objects or the multiplier
 * afterwards.
 */
using FOW;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Flow;

/// <summary>The level manager's hard-mode hooks and its loot value multiplier.</summary>
[Collection("Game")]
public sealed class LevelHooksTests
{
    /// <summary>
    /// The level is left in PreGame, so a test that needs play to have begun sets InGame itself.
    /// </summary>
    static FlowWorld InLevel(string world = "Docks")
    {
        var game = new FlowWorld(p =>
        {
            p.SetInt("DoneTutorial", 1);
            p.SetString("ActiveGameWorld", world);
        });
        game.Do(() => SceneLoadManager.LaunchSewer = false);
        game.Boot();
        Assert.True(game.StepUntilBooted());
        return game;
    }

    /// <summary>
    /// The root has no renderer of its own; one child is drawn and the other has its renderer
    /// switched off. This shows whether a hider takes the visible parts only. Call it inside the
    /// host, since it creates objects.
    /// </summary>
    static GameObject Enemy()
    {
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<Marrowgate.Zombies.TargetableEnemyController>();
        new GameObject("Body", enemy.Transform).AddComponent<ShapeRenderer>();
        var hidden = new GameObject("Hidden Part", enemy.Transform);
        hidden.AddComponent<ShapeRenderer>().Enabled = false;
        return enemy;
    }

    [Fact]
    public void HidersWaitUntilTheLevelStartsAndThenTakeTheVisibleParts()
    {
        using var game = InLevel();
        GameObject enemy = null!;
        game.Do(() =>
        {
            enemy = Enemy();
            GameManager.Instance!.AddHider(enemy);
        });
        // Before play starts the manager only remembers the enemy; no component is attached yet.
        Assert.Null(enemy.GetComponent<HiderDisableObjects>());

        game.Do(() => GameManager.Instance!.SetGameState(GameState.InGame));
        var hider = enemy.GetComponent<HiderDisableObjects>();
        Assert.NotNull(hider);
        // The part whose renderer was already off is left out. If it were taken, revealing the
        // enemy would act on something that was never meant to be seen.
        Assert.Equal(new[] { "Body" }, hider!.ObjectsToHide!.Select(o => o!.Name));
        // Unseen: the visible parts are hidden until a revealer sees the enemy, and targeting skips it.
        Assert.False(enemy.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(enemy.GetComponent<Marrowgate.Zombies.TargetableEnemyController>()!.IsVisibleForDarkMode);

        // This stands in for a revealer seeing the enemy. Child 0 is "Body", the first child
        // created.
        game.Do(() => hider.Hider!.SetActive(true));
        Assert.True(enemy.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(enemy.GetComponent<Marrowgate.Zombies.TargetableEnemyController>()!.IsVisibleForDarkMode);
    }

    [Fact]
    public void ARootWithARendererStaysActiveAndOnlyItsRendererIsSwitched()
    {
        using var game = InLevel();
        var (root, own, child) = game.Get(() =>
        {
            var root = new GameObject("Chest");
            var own = root.AddComponent<ShapeRenderer>();
            var child = new GameObject("Lid", root.Transform);
            child.AddComponent<ShapeRenderer>();
            // Play begins before AddHider is called here, so the hider is attached at once and not
            // held back as in the test above.
            GameManager.Instance!.SetGameState(GameState.InGame);
            GameManager.Instance.AddHider(root);
            return (root, own, child);
        });
        // The hider sits on the root, so switching the root off would disable the hider too, and
        // it could not react to being seen. Only the root's renderer is turned off, while the
        // child is deactivated as a whole.
        Assert.True(root.ActiveSelf);
        Assert.False(own.Enabled);
        Assert.False(child.ActiveSelf);
        var hider = root.GetComponent<FogOfWarHider>()!;
        Assert.True(hider.IsActiveAndEnabled);

        game.Do(() => hider.SetActive(true));
        Assert.True(own.Enabled);
        Assert.True(child.ActiveSelf);
        // A few frames of normal updates must not undo the reveal.
        game.Step(3);
        Assert.True(root.ActiveSelf && hider.IsActiveAndEnabled);
    }

    [Fact]
    public void TheDarknessComesOnceAndLiftsToWhite()
    {
        using var game = InLevel();
        var fog = game.Get(() =>
        {
            var world = new GameObject("Fog").AddComponent<FogOfWarWorld>();
            // The fog's own colour is the one the darkness has to end on, so it is set before the
            // conversion.
            world.UnknownColor = new Color(0.1f, 0.1f, 0.2f);
            world.Enabled = false;
            GameManager.Instance!.worldBase = world;
            GameManager.Instance.ConvertToDarkMode();
            // The second call is deliberate: it must neither restart the effect nor change the
            // colour that the fade is heading for.
            GameManager.Instance.ConvertToDarkMode();
            return world;
        });
        Assert.True(fog.Enabled);
        // 70 frames at a sixtieth of a second are about 1.17 seconds, enough for the fade to end.
        game.Step(70);
        AssertClose(new Color(0.1f, 0.1f, 0.2f), fog.UnknownColor);

        game.Do(() => GameManager.Instance!.RemoveDarkMode());
        game.Step(70);
        AssertClose(Color.White, fog.UnknownColor);
        // Lifting the darkness turns the fog white but leaves the component enabled, so
        // DarkModeActive is what tells whether it is dark, not Enabled.
        Assert.True(fog.Enabled);
        Assert.False(game.Get(() => GameManager.Instance!.DarkModeActive));
    }

    [Fact]
    public void TheLootMultiplierIsOneWithoutDropsAndNeverBelowAHundredth()
    {
        using var game = InLevel();
        game.Step(3);
        Assert.Equal(1, game.Get(() => GameManager.Instance!.LootValueMultiplier));

        var multiplier = game.Get(() =>
        {
            var drop = new ScriptableLootTable.DropRarity();
            // The multiplier is the target value divided by the value of the loot. With loot worth
            // 1e12, a target below 1e10 gives less than 0.01, so the lower limit takes over.
            drop.LootDrops.Add(new ScriptableLoot { ID = "Gold Tooth", TotalValue = 1e12f });
            GameManager.Instance!.AddLootDropForCalculation(drop);
            GameManager.Instance.ComputeLootValueMultiplier();
            return GameManager.Instance.LootValueMultiplier;
        });
        Assert.Equal(0.01, multiplier);
    }

    [Fact]
    public void TheLootMultiplierSharesTheTargetValueOutOverTheLoot()
    {
        using var game = InLevel();
        game.Step(3);
        var (multiplier, target) = game.Get(() =>
        {
            var drop = new ScriptableLootTable.DropRarity();
            drop.LootDrops.Add(new ScriptableLoot { ID = "Gold Tooth", TotalValue = 10f });
            GameManager.Instance!.AddLootDropForCalculation(drop);
            GameManager.Instance.ComputeLootValueMultiplier();
            var table = GameWorldProgressionStaticDictionaryContainer.LevelLootValue;
            // The target is looked up with the index the world manager supplies for loot, so the
            // test follows the table if its numbers change. A target of 250, for example, would
            // give 250 / 10 = 25.
            var index = GameWorldManager.Instance!.GetCurrentTrackLevelIndexForLootCalculations();
            return (GameManager.Instance.LootValueMultiplier, table[index]);
        });
        // One scene; the target is the level's loot value and the only loot is worth 10.
        Assert.Equal(target / 10, multiplier, 6);
    }

    /// <summary>
    /// Compares each channel to three decimals, since a fade in floating point need not land
    /// exactly on its target.
    /// </summary>
    static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
