/*
 * Tests PlayerMovementController in three settings. The speed and push formulas are called
 * directly; a bare mover without body or ground is enough for speed, blockers and multipliers; and
 * a survivor with collider and rigidbody on solid ground is used for dashes, pushes, walls and
 * death. Headings, blockers and dashes are given to the controller itself, not by way of the
 * pointer. Timers and motion advance only as the tests step the host, so each wait is a count of
 * frames.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

[Collection("Game")]
public class PlayerMovementTests : PlayerHostTest
{
    /// <summary>
    /// The rows fit 0.85 * (8 * multiplier + 1 + ln(runSpeed)). For a run speed of 2 that is 0.85 *
    /// 9.693 = 8.239, and for a multiplier of 1.5 it is 0.85 * 13 = 11.05. Run speed therefore adds
    /// less and less, while the multiplier scales the base in full.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 7.65f)]
    [InlineData(1.2f, 1f, 7.805f)]
    [InlineData(2f, 1f, 8.239f)]
    [InlineData(1f, 1.5f, 11.05f)]
    public void TopSpeedFromRunSpeedAndTheRemoteMultiplier(float runSpeed, float multiplier, float expected) =>
        Assert.Equal(expected, PlayerMovementController.TopSpeed(8f, runSpeed, multiplier), 3);

    [Fact]
    public void ThePushDecaysToExactlyZero()
    {
        var push = new Vector3(15, 0, 0);
        var steps = 0;
        // Scaling alone would only approach zero, so the decay has to snap to it at the end. The
        // limit of 1000 stops the loop if it does not; 10 to 60 steps of 0.02 s are 0.2 to 1.2 s.
        while (push != Vector3.Zero && steps < 1000)
        {
            var before = push.Length();
            push = PlayerMovementController.DecayPush(push, 0.02f);
            Assert.True(push.Length() < before);
            steps++;
        }
        Assert.Equal(Vector3.Zero, push);
        Assert.InRange(steps, 10, 60);
    }

    /// <summary>
    /// A mover without PlayerController, body or ground, for rules that need only the controller
    /// and its clock.
    /// </summary>
    PlayerMovementController Movement() => OnHost(() => new GameObject("Mover").AddComponent<PlayerMovementController>());

    [Fact]
    public void SpeedClosesItsGapAtEightPerSecondAndAWeakStrengthKeepsTheHeading()
    {
        var movement = Movement();
        Step();
        movement.ChangeHeading(new Vector3(1, 0, 0), 0.05f);
        // One long frame of 0.1 s closes 8 * 0.1 = 0.8 of the gap from standstill. The two seconds
        // after it bring the speed within 0.001 of its target.
        Step(1, 0.1f);
        Assert.Equal(movement.MaxMovementSpeed * 0.05f * 0.8f, movement.CurrentMovementSpeed, 4);
        Step(120);
        Assert.Equal(movement.MaxMovementSpeed * 0.05f, movement.CurrentMovementSpeed, 0.001f);
        Assert.Equal(Vector3.UnitZ, movement.TargetForward);
    }

    [Fact]
    public void BlockersFreezeUntilTheLastOwnerLeaves()
    {
        var movement = Movement();
        var changes = new List<bool>();
        movement.OnCanMoveStatusChanged += changes.Add;
        var screen = new object();
        var cutScene = new object();

        // The screen blocks twice but leaves with one removal, so blockers count by owner. The
        // event tells only of real changes: false for the first blocker and true when the last one
        // goes.
        movement.AddMovementBlocker(screen, false);
        movement.AddMovementBlocker(screen, false);
        movement.AddMovementBlocker(cutScene, false);
        movement.ChangeHeading(new Vector3(1, 0, 0), 1f);
        Assert.Equal(Vector3.UnitZ, movement.TargetForward);
        movement.RemoveMovementBlocker(screen);
        Assert.False(movement.CanMove);
        movement.RemoveMovementBlocker(cutScene);

        Assert.True(movement.CanMove);
        Assert.Equal(new[] { false, true }, changes);
    }

    [Fact]
    public void ABlockerOnStopWaitsForTheStick()
    {
        var movement = Movement();
        // The mover must already be moving: a blocker added with true waits until a heading of
        // zero strength arrives, and only then takes hold.
        movement.CurrentMovementSpeed = 3f;
        var owner = new object();
        movement.AddMovementBlocker(owner, true);
        Assert.True(movement.CanMove);
        movement.ChangeHeading(Vector3.UnitZ, 0f);
        Assert.False(movement.CanMove);
    }

    [Fact]
    public void TimedMultipliersAddUpAndTheSameGiverOnlyExtends()
    {
        var movement = Movement();
        movement.AddMovementMultiplier(0.3f, 10f, 1);
        movement.AddMovementMultiplier(0.2f, 5f, 2);
        // Giver 1 is known already, so its 0.9 is ignored and only its time grows from 10 to 20 s.
        // The sum stays 1 + 0.3 + 0.2 = 1.5.
        movement.AddMovementMultiplier(0.9f, 20f, 1);
        Assert.Equal(1.5f, movement.GetMovementMultiplier(), 5);
        // After 6 s the 5 s bonus of giver 2 has run out. After 16 s giver 1 still counts, which
        // its first 10 s alone would not allow.
        Step(6 * 60);
        Assert.Equal(1.3f, movement.GetMovementMultiplier(), 5);
        Step(10 * 60);
        Assert.Equal(1.3f, movement.GetMovementMultiplier(), 5);
    }

    [Fact]
    public void AFlickWhileRechargingFailsAndADashRunsItsLengthInvulnerable()
    {
        var level = new TestLevel();
        // Level and dash are linked before the player is made, so that it starts with both.
        GameLinks.Current.Level = () => level;
        GameLinks.Current.EquippedDash = () => new TestDash { Range = 10f, Cooldown = 4f };
        var template = Rig.PlayerTemplate();
        template.AddComponent<PlayerHealthController>();
        template.AddComponent<Rigidbody>();
        template.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        var player = OnHost(() =>
        {
            Ground();
            return GameObject.Instantiate(template).GetComponent<PlayerController>()!;
        });
        var movement = player.PlayerMovementController!;
        var fails = 0;
        movement.OnFailedDash += () => fails++;
        Step(150);

        movement.TryDash(Vector3.UnitX, 1500f);
        Step(3);
        Assert.True(movement.IsDashing);
        Assert.True(player.PlayerHealthController!.IsImmune);
        Assert.False(movement.CanMove);
        // A flick during the dash is dropped without counting as a failure. The one after it comes
        // about 1.3 s into a cooldown of 4 s and does count.
        movement.TryDash(Vector3.UnitX, 1500f);
        Assert.Equal(0, fails);

        Step(75);
        Assert.False(movement.IsDashing);
        Assert.True(movement.CanMove);
        // A Range of 10 takes the survivor 25 to 35 along x, so it is not the distance itself.
        Assert.InRange(player.Transform.Position.X, 25f, 35f);
        movement.TryDash(Vector3.UnitX, 1500f);
        Assert.Equal(1, fails);
    }

    /// <summary>
    /// The slab's top lies at height 0, the level from which the tests measure a standing body.
    /// </summary>
    static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Layer = CombatPhysics.GroundLayer;
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    /// <summary>An upright capsule body moved by the survivor's movement, standing on the ground.</summary>
    PlayerMovementController UprightBody(Action? scenery = null)
    {
        var template = GameObject.CreateTemplate("Player");
        template.AddComponent<PlayerController>();
        template.AddComponent<PlayerMovementController>();
        var body = template.AddComponent<Rigidbody>();
        // Freezing x and z keeps physics from tipping the capsule over. With its centre at 0.9 and
        // a height of 1.8 its foot is at the pivot, and zero friction lets it slide along walls.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Friction = 0f;
        return OnHost(() =>
        {
            Ground();
            scenery?.Invoke();
            return GameObject.Instantiate(template).GetComponent<PlayerMovementController>()!;
        });
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.8f, 0.6f, 0f)]
    public void AHitsPushShovesTheBodyOnceAndUpwardsOnlyAHop(float x, float y, float z)
    {
        // A hit's velocity, as the health passes it on: a bite taken standing on a zombie's head points upwards.
        var movement = UprightBody();
        Step(10);
        var start = movement.Transform.Position;
        movement.PushThis(new Vector3(x, y, z) * 15f);
        var highest = float.MinValue;
        // The highest point is recorded on the way, because after 3 s the body must be back on the
        // ground and its final height says nothing about the hop.
        for (var i = 0; i < 180; i++)
        {
            Step();
            highest = MathF.Max(highest, movement.Transform.Position.Y);
        }
        Assert.InRange(highest - start.Y, y * 2f, 6f);
        Assert.InRange(movement.Transform.Position.Y, -0.1f, 0.3f);
        Assert.Equal(Vector3.Zero, movement.CurrentPush);
        var along = movement.Transform.Position.X - start.X;
        // The body travels 1.5 to 3 for a full sideways push: with x = 0.8 that is 1.2 to 2.4, and
        // with x = 0 it stays in place.
        Assert.InRange(along, x * 1.5f - 0.01f, x * 3f + 0.01f);
    }

    [Fact]
    public void TheUprightBodySlidesAlongAWall()
    {
        var player = UprightBody(() =>
        {
            // The wall's near face is at 3 - 0.5 = 2.5. It reaches from -15 to 15 along x, so the
            // body does not run past its end.
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(30, 3, 1);
            wall.Transform.Position = new Vector3(0, 1.5f, 3f);
        });
        Step(10);

        for (var i = 0; i < 120; i++)
        {
            // Pushing into the wall at 45 degrees, only the part along x can move the body; it
            // must cover more than 6 in two seconds and stay upright.
            player.ChangeHeading(new Vector3(1, 0, 1), 1f);
            Step();
        }

        var p = player.Transform.Position;
        Assert.True(p.Z < 2.6f, $"went through the wall: {p}");
        Assert.True(p.X > 6f, $"did not slide along the wall: {p}");
        Assert.InRange(p.Y, -0.1f, 0.3f);
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void DeathLeavesTheSkinBehindAsARagdollAndLosesTheLevel()
    {
        // One level is shared by every call of the link, so that the loss can be counted
        // afterwards.
        var level = new TestLevel { CurrentGameState = Managers.GameState.InGame };
        GameLinks.Current.Level = () => level;
        var player = OnHost(() =>
        {
            Ground();
            return GameObject.Instantiate(Marrowgate.Content.SurvivorTemplate.Create()).GetComponent<PlayerController>()!;
        });
        Step(130);
        var health = player.PlayerHealthController!;
        // Taken before the fatal hit, because the player that leads to the rig is gone afterwards.
        var rig = player.PlayerAnimationController!.Rig!;

        health.HurtThis(-1000, player.Transform.Position + Vector3.UnitY, new Vector3(0, 0, 5), HealthController.DamageType.Base, true);
        Step(2);

        Assert.Null(PlayerController.Instance);
        Assert.Equal(1, level.Losses);
        Assert.True(rig.IsAlive);
        Assert.True(rig.IsRagdoll);
        Assert.Null(rig.Transform.Parent);
    }
}
