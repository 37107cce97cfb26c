/*
 * Plays the practice yard through fake touch input and checks the outcome on the live player.
 * LoadRange connects the input, loads the scene and returns the player; the tests then press, move
 * and release with steps between, since input is only taken up as frames run. A held drag walks, a
 * quick flick dashes and a tap on a weapon slot picks a weapon.
 */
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
    readonly FakeInputSource input = new(new Vector2(450, 800));

    PlayerController LoadRange()
    {
        // The fake input and the UI share one screen size, set before the scene loads, so touch
        // points and slot rectangles use the same coordinates.
        Host.GetSystem<InputSystem>().Source = input;
        Host.GetSystem<Engine.UI.UISystem>().ScreenSize = input.ScreenSize;
        Host.Scenes.Register(TestRange.SceneName, TestRange.Build);
        Host.Invoke(() => Host.Scenes.LoadNow(TestRange.SceneName));
        Step(10);
        return PlayerController.Instance!;
    }

    [Fact]
    public void TheSurvivorWalksUpAndShootsTheDummies()
    {
        var player = LoadRange();
        var start = player.Transform.Position;

        input.Press(new Vector2(225, 600));
        Step();
        // A drag of 60 pixels up the screen, held for 50 steps, walks the survivor along positive
        // Z with hardly any sideways drift.
        input.MoveTo(new Vector2(225, 540));
        Step(50);
        input.Release();
        Step(2);

        var walked = player.Transform.Position - start;
        Assert.True(walked.Z > 4f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.X) < 0.5f, $"walked {walked}");
        Assert.Equal(0f, player.PlayerMovementController!.MovementSpeedTarget);

        // No touch is given in this stretch, so any damage comes from the survivor locking on and
        // firing by itself.
        Step(180);
        var dummies = GameObject.FindObjectsOfType<TargetDummyHealth>();
        Assert.Contains(dummies, d => d.Health < d.MaxHealth);
        Assert.NotNull(player.PlayerTargetingController!.CurrentTarget);
        Assert.Empty(Host.Logs.Errors);
    }

    [Fact]
    public void AFlickDashesTheSurvivorAlongIt()
    {
        var player = LoadRange();
        // No dash during the spawn protection.
        Step(125);
        var start = player.Transform.Position;
        input.Press(new Vector2(225, 600));
        Step();
        // The finger covers 100 pixels in one step and lifts on the next; the short time is what
        // sets this apart from the walking drag.
        input.MoveTo(new Vector2(225, 500));
        Step();
        input.Release();
        Step();
        Assert.True(player.PlayerMovementController!.IsDashing);
        // The dash takes hold on the next physics step.
        Step(3);
        Assert.True(player.PlayerHealthController!.IsImmune);

        Step(40);
        var moved = player.Transform.Position - start;
        Assert.False(player.PlayerMovementController.IsDashing);
        Assert.InRange(moved.Z, 9f, 14f);
        Assert.InRange(moved.X, -0.5f, 0.5f);
    }

    [Fact]
    public void TappingAWeaponSlotStartsTheLevelWithThatWeaponAndDoesNotMoveTheSurvivor()
    {
        var player = LoadRange();
        // Single also fails the test if no slot, or more than one, carries index 2.
        var slot = GameObject.FindObjectsOfType<Marrowgate.UI.WeaponSlot>().Single(s => s.slotIndex == 2);
        var centre = slot.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        var start = player.Transform.Position;

        input.Press(centre);
        Step();
        input.Release();
        Step(10);

        var belt = player.PlayerWeaponManagementController!;
        Assert.Equal(belt.Weapons[2], belt.CurrentWeapon);
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 0.05f);
    }
}
