/*
 * Checks which enemy the survivor's targeting locks onto and when it lets go. Each test fills the
 * fake loadout, calls StartPlayer, places dummies with Dummy and hands them to Targeting.AddTarget
 * itself, so no range trigger has to fire. Results are read from the targeting controller and from
 * the combat, movement and animation controllers that follow it. The level, loadout and screen
 * size reach the player through GameLinks.Current, which the constructor fills before a player
 * exists.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Player;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the class
/// writes to the shared GameLinks.Current and CombatPhysics.Current.
/// </summary>
[Collection("Game")]
public class TargetingTests : PlayerHostTest
{
    static readonly Vector2 Screen = new(450, 800);
    readonly TestLevel level = new();
    readonly TestLoadout loadout = new();
    readonly Camera camera;
    PlayerController player = null!;

    public TargetingTests()
    {
        GameLinks.Current.Level = () => level;
        GameLinks.Current.Loadout = () => loadout;
        GameLinks.Current.ScreenSize = () => Screen;
        // The camera looks down at the world origin, so the middle of the screen shows the ground
        // there. The on-screen and off-screen cases depend on this pose.
        camera = OnHost(() =>
        {
            var view = new GameObject("Camera").AddComponent<Camera>();
            view.Transform.Position = new Vector3(0, 12, -8);
            view.Transform.LookAt(Vector3.Zero);
            return view;
        });
    }

    /// <summary>
    /// The loadout must be filled before this call. The player gets one step to come alive while
    /// the level is not yet in game, and another to react to the state change.
    /// </summary>
    void StartPlayer()
    {
        player = OnHost(() => GameObject.Instantiate(Rig.PlayerTemplate()).GetComponent<PlayerController>()!);
        Step();
        level.SetGameState(GameState.InGame);
        Step();
    }

    PlayerTargetingController Targeting => player.PlayerTargetingController!;

    /// <summary>
    /// Health and dummy components go on a template first and the live enemy is a copy of it, so a
    /// test changes only its own instance. The position is set after the copy is made.
    /// </summary>
    TargetDummy Dummy(string name, Vector3 at) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<TargetDummyHealth>();
        template.AddComponent<TargetDummy>();
        var dummy = GameObject.Instantiate(template).GetComponent<TargetDummy>()!;
        dummy.Transform.Position = at;
        return dummy;
    });

    /// <summary>The ground point seen at a horizontal share of the screen (1 is the right edge), half way up.</summary>
    Vector3 GroundAtViewport(float x)
    {
        // The ray is followed until its height is zero: from height 12, a direction with Y of -0.5
        // needs 12 / 0.5 = 24 lengths. This needs a ray that is not level, which the downward tilt
        // of the camera gives at mid-screen.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(Screen.X * x, Screen.Y * 0.5f), Screen.X, Screen.Y);
        return origin + direction * (-origin.Y / direction.Y);
    }

    /// <summary>
    /// The texts are also switches: the test looks for words such as "equal", "wall" or "darkness"
    /// in them to build the scene. Rewording a row can therefore change what it sets up.
    /// </summary>
    public static TheoryData<string, string?> Choices => new()
    {
        { "equal distances go to the first to enter", "a" },
        { "a sight wall hides the nearer one", "b" },
        { "a weapon that fires over walls takes the nearer one", "a" },
        { "just past the screen edge is not a candidate", "b" },
        { "just inside the screen edge is", "a" },
        { "off screen but allowed to be shot there", "a" },
        { "an immune enemy is skipped", "b" },
        { "an enemy hidden by the darkness is skipped", "b" },
        { "nothing in sight, nothing chosen", null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheNearestShootableEnemyIsLocked(string situation, string? expected)
    {
        loadout.Add("gun", range: 20f);
        StartPlayer();
        // Seen from the origin, a is 5 away (a 3-4-5 triangle) and b is 6, so a wins unless the
        // situation rules it out. The equal case mirrors a to X = 4, which makes both 5.
        var aAt = new Vector3(-4, 0, 3);
        var bAt = new Vector3(0, 0, 6);
        if (situation.Contains("equal")) bAt = new Vector3(4, 0, 3);
        // On the 450 wide screen, 1.002 is pixel 450.9 and 0.998 is pixel 449.1, so the two cases
        // lie less than a pixel either side of the edge.
        if (situation.Contains("screen edge")) aAt = GroundAtViewport(situation.Contains("past") ? 1.002f : 0.998f);
        if (situation.Contains("off screen")) aAt = GroundAtViewport(1.1f);
        if (situation.Contains("off screen")) bAt = new Vector3(0, 0, 9);
        var a = Dummy("a", aAt);
        var b = Dummy("b", bAt);
        Step();

        // "wall" also matches the row about firing over walls, so its sight line is blocked too
        // and only CanFireOverWalls lets a win. The test on to.X hides a at X = -4 but not b at X
        // = 0; "nothing" hides both.
        if (situation.Contains("wall") || situation.Contains("nothing"))
            CombatPhysics.Current.Blocked = (_, to, mask) => mask == CombatPhysics.LineOfSightMask && (situation.Contains("nothing") || to.X < 0);
        if (situation.Contains("over walls")) player.PlayerWeaponManagementController!.CurrentWeapon!.CanFireOverWalls = true;
        if (situation.Contains("allowed")) a.allowShootingWhenOffScreen = true;
        if (situation.Contains("immune")) a.Health!.AddInvincibilityBlocker(this, false);
        if (situation.Contains("darkness")) a.visibleForDarkMode = false;

        // Everything about the situation is set before this point, because the choice is read
        // right after the two calls without a step in between. Adding a first is what decides the
        // equal case.
        Targeting.AddTarget(a);
        Targeting.AddTarget(b);

        var chosen = Targeting.CurrentTarget as TargetDummy;
        Assert.Equal(expected, chosen?.Name);
        // Combat and movement must agree with targeting, also when nothing is chosen and all of
        // them hold null.
        Assert.Equal(chosen, player.PlayerCombatController!.CurrentTarget);
        Assert.Equal(chosen?.Transform, player.PlayerMovementController!.Target);
        if (chosen is not null) Assert.True(chosen.DoAdjustTargeter);
    }

    [Fact]
    public void ALockedEnemyTheDarknessSwallowsIsLetGoTheNextFrame()
    {
        loadout.Add("gun", range: 20f);
        StartPlayer();
        var near = Dummy("near", new Vector3(0, 0, 3));
        var far = Dummy("far", new Vector3(0, 0, 7));
        Targeting.AddTarget(near);
        Targeting.AddTarget(far);
        Assert.Equal(near, Targeting.CurrentTarget);

        // Off the periodic refresh: the frame after it is hidden, the visible one is aimed at instead.
        while (Host.Clock.FrameCount % 15 != 3) Step();
        near.visibleForDarkMode = false;
        Step();
        Assert.Equal(far, Targeting.CurrentTarget);
    }

    [Fact]
    public void ANearerEnemyTakesOverAndTheAimSwingsFromHalfWay()
    {
        loadout.Add("gun", range: 20f);
        StartPlayer();
        var far = Dummy("far", new Vector3(0, 0, 7));
        Targeting.AddTarget(far);
        // Thirty steps let the aim weight climb to its full 1, so that the drop to one half after
        // the switch can be seen.
        Step(30);
        Assert.Equal(far, Targeting.CurrentTarget);
        Assert.Equal(1f, player.PlayerAnimationController!.AimWeight);

        var near = Dummy("near", new Vector3(1, 0, 2));
        Targeting.AddTarget(near);

        // No step is taken after AddTarget: the switch, the halved aim weight and the handover of
        // the targeter flag all happen inside that call.
        Assert.Equal(near, Targeting.CurrentTarget);
        Assert.Equal(0.5f, player.PlayerAnimationController.AimWeight);
        Assert.False(far.DoAdjustTargeter);
        Assert.True(near.DoAdjustTargeter);
    }

    [Fact]
    public void AWeaponChangeAppliesTheNewRangeAtOnceAndThrownWeaponsDoNotAim()
    {
        loadout.Add("pistol", range: 20f);
        loadout.Add("bomb", ScriptableWeapon.WeaponPosition.Thrown, range: 20f);
        StartPlayer();
        var enemy = Dummy("e", new Vector3(0, 0, 5));
        Targeting.AddTarget(enemy);
        Assert.True(player.PlayerAnimationController!.AimEnabled);

        var belt = player.PlayerWeaponManagementController!;
        // Both weapons reach 20 and the enemy stands at 5, so the lock survives the switch and
        // only the aiming is turned off by the thrown weapon.
        Assert.True(belt.TrySelectWeapon(belt.Weapons[1]));
        Assert.False(player.PlayerAnimationController.AimEnabled);
        Assert.Equal(enemy, Targeting.CurrentTarget);
    }

    [Fact]
    public void ABlockerDropsTheLockAndItsReleaseLocksAgain()
    {
        loadout.Add("gun", range: 20f);
        StartPlayer();
        var enemy = Dummy("e", new Vector3(0, 0, 5));
        Targeting.AddTarget(enemy);
        var belt = player.PlayerWeaponManagementController!;

        // The lock is gone after one step with the blocker on, while removing it restores the
        // target within the call itself, so no step follows below.
        belt.AddWeaponBlocker(this);
        Step();
        Assert.Null(player.PlayerCombatController!.CurrentTarget);
        Assert.False(Targeting.IsTargeting);

        belt.RemoveWeaponBlocker(this);
        Assert.Equal(enemy, player.PlayerCombatController.CurrentTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnemySwitchedOffOrDestroyedLeavesTheTargetsAtOnceAndTheLiveOneIsLocked(bool destroyed)
    {
        loadout.Add("gun", range: 20f);
        StartPlayer();
        var near = Dummy("near", new Vector3(0, 0, 3));
        var far = Dummy("far", new Vector3(0, 0, 7));
        Targeting.AddTarget(near);
        Targeting.AddTarget(far);
        Assert.Equal(near, Targeting.CurrentTarget);

        // The range trigger's exit would only come later: nothing tells targeting but the enemy itself.
        Host.Invoke(() =>
        {
            if (destroyed) near.GameObject.Destroy();
            else near.GameObject.SetActive(false);
        });
        Step();

        // Comparing by reference finds the very same object, however a destroyed object answers to
        // an equality check.
        Assert.DoesNotContain(Targeting.InRange, e => ReferenceEquals(e, near));
        Assert.Equal(far, Targeting.CurrentTarget);
        Assert.Equal(far, player.PlayerCombatController!.CurrentTarget);
        Assert.Equal(far.Transform, player.PlayerMovementController!.Target);
    }
}
