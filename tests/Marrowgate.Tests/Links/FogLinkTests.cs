/*
 * Boots a hard-mode level and follows one unseen enemy from hidden to targeted. The case first
 * watches the survivor's aim for a second while enemies are out of sight, then places the survivor
 * beside the chosen one and waits for sight and aim to find it. As a theory row it is looked up by
 * its sentence in the table of cases.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Links;

/// <summary>The darkness of a hard level as the survivor's sight and aim meet it in the booted game.</summary>
[Collection("Game")]
public sealed class FogLinkTests
{
    public static TheoryData<string> Lines => new(Cases.Keys);

    static readonly Dictionary<string, Action> Cases = new()
    {
        ["a hard-mode enemy out of sight is never aimed at, and the survivor's sight reveals it and makes it a target"] = AnEnemyIsUntargetableUntilSeen,
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachFogLineWorksFromItsCaller(string line) => Cases[line]();

    static void AnEnemyIsUntargetableUntilSeen()
    {
        var prefs = LevelGame.At("Sewers", 0, 0);
        // Hard mode and the accepted warning are both saved before the boot, so the level starts
        // dark.
        prefs.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, 1);
        prefs.SetInt(GameWorldManager.HardModeKey, 1);
        using var game = LevelGame.Boot(prefs);
        Assert.True(game.StepUntilLevelShown());
        game.Tap(LevelGame.MiddleOfTheWindow);
        LevelGame.AwaitSurvivorFree(game);
        Assert.True(game.Get(() => PlayerController.Instance!.GetComponent<FOW.FogOfWarRevealer3D>() is { IsRegistered: true }), "The survivor has no sight in the dark.");

        var hidden = game.Get(() => ZombieManager.Instance!.AllZombies.FirstOrDefault(z => z.IsLive() && !z.IsVisibleForDarkMode));
        Assert.NotNull(hidden);
        var aimedAtHidden = 0;
        for (var i = 0; i < 60; i++)
        {
            game.Step();
            // Looked at after every step, since a wrong target could last just one. Any hidden
            // enemy counts, not only the one chosen above.
            if (game.Get(() => PlayerController.Instance!.PlayerTargetingController is { } aim
                    && (aim.CurrentTarget is TargetableEnemyController { IsVisibleForDarkMode: false } || aim.LastNearestTarget is TargetableEnemyController { IsVisibleForDarkMode: false })))
                aimedAtHidden++;
        }
        Assert.Equal(0, aimedAtHidden);

        // Standing right by it, the survivor sees it: it shows again and the guns take it.
        var beside = game.Get(() => hidden!.Transform.Position + Vector3.Normalize(PlayerController.Instance!.Transform.Position - hidden.Transform.Position) * 2f);
        // The point lies 2 units from the zombie towards the survivor: with them at z 0 and z 10
        // it is z 2. The survivor keeps its own height.
        LevelGame.Teleport(game, beside with { Y = game.Get(() => PlayerController.Instance!.Transform.Position.Y) });
        Assert.True(game.StepUntil(() => hidden!.IsVisibleForDarkMode, 30), "The survivor's sight did not reveal the zombie beside it.");
        // The guns may kill the zombie between two looks, so its death is accepted as well as its
        // being the target.
        Assert.True(game.StepUntil(() => ReferenceEquals(PlayerController.Instance!.PlayerTargetingController!.CurrentTarget, hidden) || !hidden!.IsLive(), 120),
            "The revealed zombie was not aimed at.");
        Assert.Empty(game.Errors);
    }
}
