/*
 * Plays portals, a horde door and the endless spawner inside a real level, building the objects by
 * hand and stepping the game frame by frame. Reads go through Game.Get and changes through
 * Game.Do, with steps between them so that the components can react. The exit's Blockers list is
 * the common thread of the door and spawner tests: it shows who is holding the exit closed. The
 * push velocity and the weighted pick are checked as plain static functions.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Chests;

/// <summary>Portals, doors with hordes and the endless spawner in a played level.</summary>
[Collection("Game")]
public sealed class PassageTests : IDisposable
{
    /// <summary>
    /// The portals stand 12 apart on z. With a pop-out offset of 2 on z, arrivals land at z = 8 by
    /// Far and z = -4 by Near.
    /// </summary>
    static readonly Vector3 Near = new(0f, 0f, -6f);
    static readonly Vector3 Far = new(0f, 0f, 6f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one plays its own level,
    /// which Dispose ends.
    /// </summary>
    readonly PickupLevel level = new();

    Vector3 SurvivorAt => level.Game.Get(() => PlayerController.Instance!.Transform.Position);
    void MoveTo(Vector3 at) => level.Game.Do(() => PlayerController.Instance!.Transform.Position = at);

    (PortalController Near, PortalController Far) Portals() => level.Game.Get(() =>
    {
        PortalController Make(Vector3 at)
        {
            var portal = new GameObject("Portal").AddComponent<PortalController>();
            portal.Transform.Position = at;
            portal.PopOutPosition = new Vector3(0f, 0f, 2f);
            return portal;
        }
        // Both portals must exist before they can be linked, since each refers to the other.
        var a = Make(Near);
        var b = Make(Far);
        a.otherPortal = b;
        b.otherPortal = a;
        return (a, b);
    });

    [Fact]
    public void APortalCarriesTheSurvivorToThePopOutPointWhichDoesNotSendItBackUntilItLeavesOrStepsDeepIn()
    {
        // The survivor is moved well away before the portals are built, so that the later move to
        // one unit from Near is a genuine entry.
        MoveTo(Near + new Vector3(20f, 0f, 0f));
        var (near, far) = Portals();
        level.Game.Step(2);
        MoveTo(Near + new Vector3(1f, 0f, 0f));
        level.Game.Step(2);
        Assert.True(level.Game.Get(() => near.IsAnimating));
        // During the animation the survivor is held 2.4 from the portal on the side it came from,
        // here +x, although it was placed only 1 away.
        Assert.Equal(Near.X + 2.4f, SurvivorAt.X, 3);
        Assert.True(level.Game.StepUntil(() => !near.IsAnimating, 200));
        Assert.Equal(Far + new Vector3(0f, 0f, 2f), SurvivorAt);
        // The survivor now stands 2 from Far, close enough to set off a fresh entry. Staying there
        // for 90 frames must not send it back, or the two portals would pass it to and fro.
        level.Game.Step(90);
        Assert.Equal(Far + new Vector3(0f, 0f, 2f), SurvivorAt);

        // At 3 it is outside the ring, and the steps let the portal notice that it left. Coming
        // back to 2 then counts as a new entry.
        MoveTo(Far + new Vector3(0f, 0f, 3f));
        level.Game.Step(2);
        MoveTo(Far + new Vector3(0f, 0f, 2f));
        level.Game.Step(2);
        Assert.True(level.Game.Get(() => far.IsAnimating), "Walking out of the ring and back in sends the survivor back.");
        Assert.True(level.Game.StepUntil(() => !far.IsAnimating, 200));
        Assert.Equal(Near + new Vector3(0f, 0f, 2f), SurvivorAt);

        // It arrived 2 from Near and has not left the ring, so only the deeper limit can fire: 1.5
        // is below 1.8.
        MoveTo(Near + new Vector3(0f, 0f, 1.5f));
        level.Game.Step(2);
        Assert.True(level.Game.Get(() => near.IsAnimating), "Stepping within 1.8 of the portal sends the survivor back.");
    }

    [Fact]
    public void ArrivalPushesRegularEnemiesAroundThePartnerOutwardAtFive()
    {
        // Height is dropped before the direction is scaled: (3, 1, 0) becomes (3, 0, 0) and then 5
        // along x. An enemy straight above the centre has no flat direction left and gets zero.
        Assert.Equal(new Vector3(5f, 0f, 0f), PortalController.PushVelocity(new Vector3(3f, 1f, 0f), Vector3.Zero));
        Assert.Equal(Vector3.Zero, PortalController.PushVelocity(new Vector3(0f, 2f, 0f), Vector3.Zero));
    }

    [Fact]
    public void ABlockingDoorWithAHordeHandsTheExitToTheHordeWithoutOpeningItInBetween()
    {
        var exit = level.Game.Get(() => ExitHole.Instance!);
        var (door, horde) = level.Game.Get(() =>
        {
            var h = new GameObject("Horde").AddComponent<HordeManager>();
            h.allSpawns = [new HordeManager.ZombieSpawn { Prefab = EnemyCatalog.Current.Template("Zombie"), Number = 1 }];
            h.AllSpawnPositions = [new Vector3(0f, 0f, 4f)];
            var go = new GameObject("Door");
            // The object is inactive while its component is added, so the door already has its
            // blocking flag and its horde when it is activated.
            go.SetActive(false);
            var d = go.AddComponent<OpenableDoor>();
            d.doBlockPlayerFromLeaving = true;
            d.hordeTrigger = h;
            go.SetActive(true);
            return (d, h);
        });
        level.Game.Step();
        Assert.Contains(door, level.Game.Get(() => exit.Blockers.ToList()));
        level.Game.Do(() =>
        {
            // With the enemies gone, the door is what still keeps the exit closed.
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) zombie.GameObject.Destroy();
        });
        level.Game.Step(2);
        Assert.False(level.Game.Get(() => exit.IsOpen));

        var closings = 0;
        level.Game.Do(() =>
        {
            // An exit that opens and is closed again raises this event once. A count of zero
            // therefore shows that it stayed shut while the door handed over to the horde.
            exit.OnTutorialCompleted += _ => closings++;
            door.TriggerThis();
        });
        Assert.Equal(0, closings);
        Assert.False(level.Game.Get(() => exit.IsOpen));
        // The whole list is compared: the door has left and the horde has taken its place.
        Assert.Equal([horde], level.Game.Get(() => exit.Blockers.ToList()));
        Assert.True(level.Game.StepUntil(() => horde.NumberSpawned == 1, 200));
        level.Game.Do(() => horde.AllZombies[0].GameObject.Destroy());
        level.Game.Step();
        Assert.True(level.Game.Get(() => exit.IsOpen));
    }

    [Fact]
    public void TheEndlessSpawnerMakesOnlyAllowedKindsEveryTwoToThreeSecondsAndHoldsTheExitUntilTheGatesAreDone()
    {
        var gate = new Gate();
        var spawner = level.Game.Get(() =>
        {
            var go = new GameObject("Spawner");
            go.SetActive(false);
            var s = go.AddComponent<ConstantHordeSpawnGameplay>();
            s.AllSpawnPositions = [new Vector3(-4f, 0f, 4f), new Vector3(4f, 0f, 4f)];
            // Runner needs one completed gate and the only gate is still open, so just Zombie may
            // appear during the run, despite the equal weights.
            s.AllSpawns = [new ConstantHordeSpawnGameplay.ZombieSpawn { Prefab = EnemyCatalog.Current.Template("Runner"), Probability = 1f, ExitRequired = 1 },
                new ConstantHordeSpawnGameplay.ZombieSpawn { Prefab = EnemyCatalog.Current.Template("Zombie"), Probability = 1f, ExitRequired = 0 }];
            s.allSections = [gate];
            go.SetActive(true);
            return s;
        });
        var exit = level.Game.Get(() => ExitHole.Instance!);
        level.Game.Step();
        Assert.Contains(spawner, level.Game.Get(() => exit.Blockers.ToList()));

        // Enemies that are already there are remembered first, so that only later arrivals are
        // timed.
        var seen = new HashSet<TargetableEnemyController>(level.Game.Get(() => ZombieManager.Instance!.AllZombies.ToList()));
        var times = new List<int>();
        // 1200 frames are 20 seconds of play, enough for several spawns.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            level.Game.Step();
            var fresh = level.Game.Get(() => ZombieManager.Instance!.AllZombies.Where(z => !seen.Contains(z)).ToList());
            foreach (var z in fresh)
            {
                seen.Add(z);
                times.Add(frame);
                Assert.Equal("Zombie", level.Game.Get(() => ((ZombieController)z).ID));
            }
        }
        // The first spawn comes about three seconds in, near frame 180.
        Assert.InRange(times[0], 175, 185);
        // Zip pairs each spawn with the next one. Two to three seconds are 120 to 180 frames, with
        // one frame of slack at either end.
        foreach (var gap in times.Zip(times.Skip(1), (a, b) => b - a)) Assert.InRange(gap, 119, 181);

        // No step follows, so the blocker has to go during the gate's event itself.
        level.Game.Do(gate.Complete);
        Assert.DoesNotContain(spawner, level.Game.Get(() => exit.Blockers.ToList()));
    }

    /// <summary>
    /// Without a completed gate A is barred, and B wins at either end of the draw. With one gate
    /// the weights are equal, so 0.2 falls in A's half and 0.8 in B's.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, "B")]
    [InlineData(0, 0.99, "B")]
    [InlineData(1, 0.2, "A")]
    [InlineData(1, 0.8, "B")]
    public void TheEndlessSpawnerPicksByWeightAmongTheKindsTheGatesAllow(int gates, double draw, string kind)
    {
        var a = new ConstantHordeSpawnGameplay.ZombieSpawn { Probability = 1f, ExitRequired = 1 };
        var b = new ConstantHordeSpawnGameplay.ZombieSpawn { Probability = 1f, ExitRequired = 0 };
        Assert.Same(kind == "A" ? a : b, ConstantHordeSpawnGameplay.Pick([a, b], gates, draw));
    }

    /// <summary>
    /// A gate without gameplay: the test decides when it completes, and completing it with no
    /// listener does nothing.
    /// </summary>
    sealed class Gate : IFindModeGate
    {
        public event Action? OnCompleted;
        public void Complete() => OnCompleted?.Invoke();
    }

    public void Dispose() => level.Dispose();
}
