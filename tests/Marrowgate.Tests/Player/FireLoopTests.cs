/*
 * Tests how the survivor's combat controller aims at moving enemies, when it fires and how often
 * it wakes idle ones. The constructor links a level that is already InGame, StartPlayer builds the
 * survivor and runs one frame, and Enemy places a dummy whose navigation the test scripts. The
 * tests then call the controller directly or step frames, and read the outcome from the returned
 * point, the probe weapon's shots or the dummy's wake count. StartPlayer must run before combat is
 * used, since the field is null until then.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// write to shared state such as GameLinks.Current and CombatPhysics.Current.
/// </summary>
[Collection("Game")]
public class FireLoopTests : PlayerHostTest
{
    sealed class Walker : IEnemyNavigation
    {
        public EnemyState State { get; set; } = EnemyState.Chasing;
        public bool HasPath { get; set; } = true;
        public IReadOnlyList<Vector3> PathCorners { get; set; } = Array.Empty<Vector3>();
        public float Speed { get; set; } = 4f;
        public Vector3 AgentPosition { get; set; }
        /// <summary>
        /// CalculatePath returns this for whatever destination it is given; null means that no path
        /// exists.
        /// </summary>
        public IReadOnlyList<Vector3>? Path;
        public int Wakes;
        public IReadOnlyList<Vector3>? CalculatePath(Vector3 destination) => Path;
        /// <summary>
        /// Only counts the call and leaves State alone, so an idle walker stays idle and can be
        /// woken again later in the same test.
        /// </summary>
        public void WakeToChase() => Wakes++;
    }

    sealed class WalkingDummy : Component, ITargetableEnemy
    {
        public Walker Walker = new();
        public Transform BulletTargetTransform => Transform;
        public bool AllowShootingWhenOffScreen => true;
        public bool IsVisibleForDarkMode => true;
        public HealthController? Health => null;
        public bool DoAdjustTargeter { get; set; }
        public IEnemyNavigation? Navigation => Walker;
        /// <summary>
        /// Joining on enable and leaving on disable must stay paired, or a disabled dummy would
        /// remain listed as a target.
        /// </summary>
        protected override void OnEnable() => UnregisteredTargets.Join(this);
        protected override void OnDisable() => UnregisteredTargets.Leave(this);
    }

    readonly TestLevel level = new() { CurrentGameState = GameState.InGame };
    PlayerCombatController combat = null!;

    public FireLoopTests() => GameLinks.Current.Level = () => level;

    WalkingDummy Enemy(Vector3 at, EnemyState state = EnemyState.Chasing)
    {
        var enemy = OnHost(() => new GameObject("Walker").AddComponent<WalkingDummy>());
        enemy.Transform.Position = at;
        enemy.Walker.State = state;
        // The agent position is set along with the transform so that both agree on where the enemy
        // stands.
        enemy.Walker.AgentPosition = at;
        return enemy;
    }

    void StartPlayer()
    {
        combat = OnHost(() => GameObject.Instantiate(Rig.PlayerTemplate()).GetComponent<PlayerCombatController>()!);
        Step();
    }

    [Fact]
    public void AChasingSniperTargetIsLedAlongItsPath()
    {
        StartPlayer();
        var enemy = Enemy(new Vector3(0, 0, 20));
        enemy.Walker.PathCorners = new[] { new Vector3(0, 0, 20), new Vector3(10, 0, 20) };
        // The lead time is 20 / 40 * 0.5 = 0.25 s. At speed 4 the enemy covers 1 unit along its
        // first path leg, so x becomes 1, and the 1.2 argument becomes the height of the point.
        var point = combat.LeadTarget(enemy, 1.2f, 20f / 40f * 0.5f);
        Assert.Equal(new Vector3(1, 1.2f, 20), point);
    }

    /// <summary>
    /// The theory leads by 0.5 s at speed 4, which is 2 units: an enemy at z 10 walking to the
    /// origin is aimed at z 8 when led and at z 10 when not.
    /// </summary>
    public static TheoryData<string, Vector3> Leads => new()
    {
        { "closer than 2 is never led", new Vector3(0, 1.2f, 1.5f) },
        { "an idle enemy with a path to the player is led", new Vector3(0, 1.2f, 8f) },
        { "an idle enemy behind a sight wall is not", new Vector3(0, 1.2f, 10f) },
        { "an idle enemy with no path is not", new Vector3(0, 1.2f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Leads))]
    public void OtherEnemiesAreLedOnlyWhenTheyCanReachThePlayer(string situation, Vector3 expected)
    {
        StartPlayer();
        // Words in the situation text choose the setup here and below, so rewording a row can
        // change which case it tests.
        var at = situation.Contains("closer") ? new Vector3(0, 0, 1.5f) : new Vector3(0, 0, 10);
        var enemy = Enemy(at, EnemyState.Idle);
        // The "closer" row gets a path too, so its distance of 1.5 is the one thing that can hold
        // back the lead.
        enemy.Walker.Path = situation.Contains("no path") ? null : new[] { at, Vector3.Zero };
        if (situation.Contains("wall")) CombatPhysics.Current.Blocked = (_, _, mask) => mask == CombatPhysics.SightWallMask;
        Assert.Equal(expected, combat.LeadTarget(enemy, 1.2f, 0.5f));
    }

    [Fact]
    public void ShotsWaitForTheAimAndTheDelayCarriesOver()
    {
        var loadout = new TestLoadout();
        GameLinks.Current.Loadout = () => loadout;
        loadout.Add("gun", ammo: 100);
        // PreGame is set before the survivor exists, so it meets InGame through SetGameState,
        // which raises the change event; assigning the property raises none.
        level.CurrentGameState = GameState.PreGame;
        StartPlayer();
        level.SetGameState(GameState.InGame);
        Step();
        var player = combat.GetComponent<PlayerController>()!;
        var gun = (ProbeWeapon)player.PlayerWeaponManagementController!.CurrentWeapon!;
        var enemy = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Dummy");
            template.AddComponent<TargetDummyHealth>();
            template.AddComponent<TargetDummy>().allowShootingWhenOffScreen = true;
            var dummy = GameObject.Instantiate(template).GetComponent<TargetDummy>()!;
            dummy.Transform.Position = new Vector3(0, 0, 5);
            return dummy;
        });
        player.PlayerTargetingController!.AddTarget(enemy);

        // The aim rises at 14 per second: at 0.85 after about 4 frames, so the first shot (after 0.1 s) finds it ready.
        Step(6);
        Assert.Empty(gun.Shots);
        Step(2);
        Assert.Single(gun.Shots);
        // Every half second a shot: the delay counts down in the frames between shots and the overshoot carries over.
        Step(64);
        Assert.Equal(3, gun.Shots.Count);

        // While the aim swings the shot is skipped, yet the delay restarts.
        var delays = new List<float>();
        // The weight is put back to 0 before each frame, so the aim cannot become ready. Two shots
        // fitted in the 64 frames above, so 40 frames outlast one delay.
        for (var i = 0; i < 40; i++)
        {
            player.PlayerAnimationController!.AimWeight = 0f;
            Step();
            delays.Add(player.PlayerCombatController!.CurrentDelay);
        }
        Assert.Equal(3, gun.Shots.Count);
        // The probe weapon's delay is 0.5 s, so a value above 0.45 shows that it was restarted
        // although no shot was added.
        Assert.Contains(delays, d => d > 0.45f);
    }

    [Fact]
    public void WakingNearbyEnemiesHappensAtMostEveryQuarterSecond()
    {
        StartPlayer();
        // One enemy for each outcome: idle at distance 10 is woken, one already chasing at 3 is
        // left alone, and idle at 16 is too far away.
        var near = Enemy(new Vector3(0, 0, 10), EnemyState.Idle);
        var chasing = Enemy(new Vector3(3, 0, 0), EnemyState.Chasing);
        var far = Enemy(new Vector3(0, 0, 16), EnemyState.Idle);

        combat.DoTriggerZombies();
        Step(6);
        combat.DoTriggerZombies();

        Assert.Equal(1, near.Walker.Wakes);
        Assert.Equal(0, chasing.Walker.Wakes);
        Assert.Equal(0, far.Walker.Wakes);
        // The call made 6 frames after the first was ignored. These 10 bring the gap to 16 frames,
        // about 0.27 s at sixty frames a second, so the next call wakes again.
        Step(10);
        combat.DoTriggerZombies();
        Assert.Equal(2, near.Walker.Wakes);
    }
}
