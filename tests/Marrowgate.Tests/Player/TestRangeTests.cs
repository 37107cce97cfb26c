using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>The practice yard end to end: a scripted drag walks the survivor up, it locks on and its guns hurt the dummies.</summary>
[Collection("Game")]
public class TestRangeTests : PlayerHostTest
{
    [Fact]
    public void TheSurvivorWalksUpAndShootsTheDummies()
    {
        var input = new FakeInputSource(new Vector2(450, 800));
        Host.GetSystem<InputSystem>().Source = input;
        Host.Scenes.Register(TestRange.SceneName, TestRange.Build);
        Host.Invoke(() => Host.Scenes.LoadNow(TestRange.SceneName));
        Step(10);
        var player = PlayerController.Instance!;
        var start = player.Transform.Position;

        input.Press(new Vector2(225, 600));
        Step();
        input.MoveTo(new Vector2(225, 540));
        Step(50);
        input.Release();
        Step(2);

        var walked = player.Transform.Position - start;
        Assert.True(walked.Z > 4f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.X) < 0.5f, $"walked {walked}");
        Assert.Equal(0f, player.PlayerMovementController!.MovementSpeedTarget);

        Step(180);
        var dummies = GameObject.FindObjectsOfType<TargetDummyHealth>();
        Assert.Contains(dummies, d => d.Health < d.MaxHealth);
        Assert.NotNull(player.PlayerTargetingController!.CurrentTarget);
        Assert.Empty(Host.Logs.Errors);
    }
}
