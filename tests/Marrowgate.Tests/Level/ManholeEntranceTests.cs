using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.Tests.Player;

namespace Marrowgate.Tests.Level;

/// <summary>The entrance manhole: the lid, the survivor's climb out of it and the power-weapon pads beside it.</summary>
[Collection("Game")]
public class ManholeEntranceTests : PlayerHostTest
{
    public static TheoryData<bool, int, bool, bool> Pads => new()
    {
        // bonus level, completed levels, bonus weapon held, pads on
        { false, 0, false, false },
        { false, 4, false, false },
        { false, 5, false, true },
        { true, 0, false, true },
        { false, 5, true, false },
        { true, 9, true, false },
    };

    [Theory, MemberData(nameof(Pads))]
    public void ThePadsShowForExperiencedPlayersAndInBonusLevelsUnlessABonusWeaponIsHeld(bool bonus, int progress, bool held, bool shown) =>
        Assert.Equal(shown, ManholeEntranceController.ShowsPowerPads(bonus, progress, held));

    [Fact]
    public void TheLidOpensForASecondAndTheSurvivorClimbsOutAtTheEndOfTheFirstFrame()
    {
        var player = OnHost(() => GameObject.Instantiate(SurvivorTemplate.Create()).GetComponent<PlayerController>()!);
        var manhole = OnHost(() => ManholeKit.Build(Vector3.Zero));
        Assert.Same(manhole, ManholeEntranceController.Instance);
        Assert.False(manhole.powerLevelSpawnerParent!.ActiveSelf);
        Step();
        Assert.True(manhole.IsOpen);
        Step();
        var skin = player.PlayerAnimationController!.PlayerGFXAnimator!;
        Assert.True(skin.GetCurrentAnimatorStateInfo(PlayerSkinGraph.ActionLayer).IsName(PlayerSkinGraph.ManholeClimb)
            || skin.GetNextAnimatorStateInfo(PlayerSkinGraph.ActionLayer).IsName(PlayerSkinGraph.ManholeClimb));

        // A second opening half a second in: the lid still closes when the first second ends.
        Step(30);
        OnHost(() => { manhole.DoOpen(); return 0; });
        Step(32);
        Assert.False(manhole.IsOpen);
        Step(40);
        Assert.False(manhole.IsOpen);
    }
}
