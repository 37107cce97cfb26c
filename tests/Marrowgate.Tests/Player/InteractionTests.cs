/*
 * Checks what the survivor's sensors pick up and what passes through bodies, using the physics
 * engine and the full survivor template. Each test calls Start first, which builds the ground and
 * the survivor, begins play and lets things settle. It then places bodies on chosen layers, moves
 * them by their transforms and steps a few frames so that the sensors can notice. Scene objects
 * are created through OnHost, as they belong to the host's thread.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>The survivor's two sensors: the range volume finds enemies, the loot sphere finds pickups.</summary>
[Collection("Game")]
public class InteractionTests : PlayerHostTest
{
    sealed class Pickup : Component, IPlayerInteractable
    {
        /// <summary>
        /// Counts entries instead of setting a flag, so a pickup reported twice would show.
        /// </summary>
        public int Entered;
        public void OnPlayerEnteredZone(PlayerInteractionController interaction) => Entered++;
        public void OnPlayerExitZone(PlayerInteractionController interaction) { }
    }

    readonly TestLevel level = new();
    readonly TestLoadout loadout = new();
    PlayerController player = null!;

    void Start()
    {
        GameLinks.Current.Level = () => level;
        GameLinks.Current.Loadout = () => loadout;
        // The weapon's range of 8 is the limit the distances below are chosen around: 5 and 6 lie
        // inside it, 12 outside.
        loadout.Add("gun", range: 8f);
        player = OnHost(() =>
        {
            // The sensors are configured before any collider is made.
            CombatPhysics.ConfigureSensors();
            var ground = new GameObject("Ground") { Layer = CombatPhysics.GroundLayer };
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            // The box is 1 high and centred at -0.5, so its top face lies at height 0, the level
            // the shell test measures against.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            return GameObject.Instantiate(SurvivorTemplate.Create()).GetComponent<PlayerController>()!;
        });
        Step();
        // The survivor has already had a frame, so it is there to receive the state change.
        level.SetGameState(GameState.InGame);
        Step(30);
    }

    T Body<T>(string name, int layer, Vector3 at) where T : Component, new() => OnHost(() =>
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        // A kinematic body neither falls nor gets pushed, so it stays where the test puts it and
        // moves only when the transform is set.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go.AddComponent<T>();
    });

    [Fact]
    public void APickupInWeaponRangeWaitsForTheLootSphere()
    {
        Start();
        var pickup = Body<Pickup>("Pickup", CombatPhysics.PickupLayer, new Vector3(0, 0.5f, 6));
        Step(5);
        // At distance 6 the pickup is within weapon range, so 0 entries show that range alone does
        // not collect it.
        Assert.Equal(0, pickup.Entered);

        pickup.Transform.Position = new Vector3(0, 0.5f, 2);
        Step(5);
        Assert.Equal(1, pickup.Entered);
    }

    [Fact]
    public void AnEnemyStaysLockedWhenItLeavesTheLootSphereButNotTheRange()
    {
        Start();
        var enemy = Body<TargetDummy>("Enemy", CombatPhysics.EnemyLayer, new Vector3(0, 0.5f, 2));
        enemy.allowShootingWhenOffScreen = true;
        OnHost(() => enemy.GameObject.AddComponent<TargetDummyHealth>());
        Step(5);
        Assert.Contains(enemy, player.PlayerTargetingController!.InRange);

        // Distance 5 is outside the loot sphere but within the range of 8. Leaving the smaller
        // sensor must not drop the enemy from InRange.
        enemy.Transform.Position = new Vector3(0, 0.5f, 5);
        Step(5);
        Assert.Contains(enemy, player.PlayerTargetingController.InRange);

        enemy.Transform.Position = new Vector3(0, 0.5f, 12);
        Step(5);
        Assert.DoesNotContain(enemy, player.PlayerTargetingController.InRange);
    }

    public static TheoryData<string> Living => new() { "the survivor", "an enemy" };

    [Theory]
    [MemberData(nameof(Living))]
    public void AShellFallsThroughTheLivingOntoTheGround(string living)
    {
        Start();
        // The shell is dropped over this point: the survivor's own position, or a spot 3 units
        // aside where the enemy is then built.
        var at = living == "the survivor" ? OnHost(() => player.Transform.Position) : new Vector3(3, 0, 0);
        if (living == "an enemy")
            OnHost(() =>
            {
                var enemy = new GameObject("Enemy") { Layer = CombatPhysics.EnemyLayer };
                // A capsule 2 high centred at height 1 stands on the ground, and the shell starts
                // above it at 3.
                enemy.Transform.Position = at + new Vector3(0, 1, 0);
                enemy.AddComponent<Rigidbody>().IsKinematic = true;
                var capsule = enemy.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 2f;
                return enemy;
            });
        var shell = OnHost(() =>
        {
            // The layer is what lets the shell pass the survivor and the enemy and still land on
            // the ground.
            var go = new GameObject("Shell") { Layer = CombatPhysics.IgnorePlayerSensorsLayer };
            go.Transform.Position = at + new Vector3(0, 3, 0);
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 0.02f;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.1f, 0.04f);
            return body;
        });
        var survivorWas = OnHost(() => player.Transform.Position);
        Step(120);

        var lies = OnHost(() => shell.Transform.Position);
        // The shell is 0.1 high and 0.04 wide, so at rest its centre is about 0.05 up when
        // standing and 0.02 when lying. Anything above 0.1 means it came to rest on something
        // else.
        Assert.InRange(lies.Y, 0f, 0.1f);
        // Landing height alone would not reveal a shell that slid off a body, so the sideways
        // drift is checked too.
        Assert.True(new Vector2(lies.X - at.X, lies.Z - at.Z).Length() < 0.3f, $"the shell bounced off {living} to {lies}");
        Assert.True(Vector3.Distance(OnHost(() => player.Transform.Position), survivorWas) < 1e-3f, "the shell moved the survivor");
    }
}
