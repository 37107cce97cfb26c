using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Playthrough;
using Xunit.Abstractions;

namespace Marrowgate.Tests.FindMode;

/// <summary>
/// The mission played as a player plays it, with the joystick only: both gates found and opened while the drains
/// keep sending enemies, then the exit.
/// </summary>
[Collection("Game")]
public sealed class FindMissionPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void BothGatesAreFoundOpenedAndTheMissionIsLeftByItsExit()
    {
        using var level = new FindLevel(realSurvivor: true, arm: FindMissionPlay.ArmForMissions);
        var game = level.Game;
        var pilot = new Autopilot(game);
        FindMissionPlay.LearnLayout(game, pilot, FindLevel.Mission);
        var spawner = game.Get(() => GameObject.FindObjectOfType<ConstantHordeSpawnGameplay>()!);
        FindMissionPlay.OpenGates(game, pilot, "GF", output.WriteLine);
        Assert.Equal(2, game.Get(() => spawner.TotalNum));
        Assert.True(game.Get(() => spawner.Active), "The drains stopped sending enemies before the mission was won.");
        FindMissionPlay.LeaveByTheExit(game, pilot, output.WriteLine);
        Assert.Empty(game.Errors);
    }
}
