/*
 * Drives a trigger zone with a survivor moved by hand and compares the callbacks it makes.
 * CountingZone records the enter, exit and inside calls in order, along with the values its events
 * report. Fixture replaces the level's player with a kinematic body and builds the zone from
 * scratch, with a hook to set its flags before it wakes. The tests then repeat one pattern: move
 * the survivor by an offset from the zone, step a known number of frames, and check the record.
 * Those frame counts matter, because the zone waits about a quarter of a second before its inside
 * calls begin.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;

namespace Marrowgate.Tests.Exit;

/// <summary>A walk-in zone: entry from the physics contact, exit from the box test, and the delays between them.</summary>
[Collection("Game")]
public sealed class WorldGroundPlayerTriggerTests
{
    static readonly Vector3 ZoneAt = new(-4f, 0f, 4f);

    sealed class CountingZone : WorldGroundPlayerTrigger
    {
        /// <summary>
        /// One list for the three callbacks, so that a test can check their order as well as their
        /// number.
        /// </summary>
        public readonly List<string> Calls = new();
        public int Tutorials;
        public readonly List<bool> Activations = new();
        public readonly List<bool> CanActivate = new();

        protected override void Awake()
        {
            OnTutorialCompleted += _ => Tutorials++;
            OnActivationStatusChanged += Activations.Add;
            OnCanActivateStatusChanged += CanActivate.Add;
        }

        protected override void PlayerEnterTrigger() => Calls.Add("enter");
        protected override void PlayerExitTrigger() => Calls.Add("exit");
        protected override void PlayerInZoneTrigger() => Calls.Add("inside");

        public int Count(string call) => Calls.Count(c => c == call);
    }

    sealed class Fixture : IDisposable
    {
        public readonly PickupLevel Level = new();
        public CountingZone Zone = null!;
        public Transform Survivor = null!;

        /// <summary>
        /// The optional setUp runs while the zone is still inactive, which lets a test choose flags
        /// that are in force from the zone's first frame.
        /// </summary>
        public Fixture(Action<CountingZone>? setUp = null)
        {
            Level.Game.Do(() =>
            {
                PlayerController.Instance!.GameObject.Destroy();
                var go = new GameObject("Zone");
                go.Transform.Position = ZoneAt;
                // Kept inactive while the parts are added, so that the zone wakes with its
                // collider and flags already in place.
                go.SetActive(false);
                var box = go.AddComponent<BoxCollider>();
                // With the centre raised by 1 the box reaches from -1 to 1 on x and z and from 0
                // to 2 on y, relative to ZoneAt. The offset (0, 0.5, 0) used by the tests is
                // therefore inside.
                box.Size = new Vector3(2f, 2f, 2f);
                box.Center = new Vector3(0f, 1f, 0f);
                box.IsTrigger = true;
                Zone = go.AddComponent<CountingZone>();
                setUp?.Invoke(Zone);
                go.SetActive(true);
            });
            // A frame passes between destroying the level's player and making the new one, so that
            // the two do not overlap.
            Level.Game.Step();
            Level.Game.Do(() =>
            {
                // This is 12 units from the zone on x and 4 on z, so a test begins with the
                // survivor outside.
                var survivor = PickupLevel.MakeSurvivor(new Vector3(8f, 0.1f, 8f));
                var body = survivor.GameObject.AddComponent<Rigidbody>();
                // A kinematic body stays where a test puts it, yet still takes part in the
                // contacts that report entry.
                body.IsKinematic = true;
                survivor.GameObject.AddComponent<SphereCollider>().Radius = 0.4f;
                Survivor = survivor.Transform;
            });
            Level.Game.Step();
        }

        public void MoveTo(Vector3 offset) => Level.Game.Do(() => Survivor.Position = ZoneAt + offset);

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void StandingInsideCallsEnterOnceThenInsideEveryFrameFromAQuarterSecondOn()
    {
        using var f = new Fixture();
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        f.Level.Game.Step(2);
        Assert.Equal(["enter"], f.Zone.Calls);
        Assert.True(f.Zone.IsActive && f.Zone.PlayerInZone);
        Assert.Equal(1, f.Zone.Tutorials);

        // Brings the total to 14 frames, just short of the quarter second.
        f.Level.Game.Step(12);
        Assert.Equal(0, f.Zone.Count("inside"));
        f.Level.Game.Step(20);
        var inside = f.Zone.Count("inside");
        // After 34 frames in all, one call per frame means that 20 calls began on frame 15 and 18
        // calls on frame 17; the range allows for that rounding.
        Assert.InRange(inside, 18, 20);
        // The tutorial event is raised with the enter call and again with each inside call, hence
        // the extra one.
        Assert.Equal(1 + inside, f.Zone.Tutorials);
        Assert.Equal([true], f.Zone.Activations);
    }

    [Fact]
    public void TheInsideBoxGrowsAroundTheEntryPointSoTheRimDoesNotFlicker()
    {
        using var f = new Fixture();
        f.MoveTo(new Vector3(0.9f, 0.5f, 0f));
        // Long enough to outlast the starting delay, so that the delay cannot be what holds back
        // an exit in the next step.
        f.Level.Game.Step(20);
        // Beyond the collider's face, but inside the box grown by 0.125 past the entry point.
        f.MoveTo(new Vector3(1.1f, 0.5f, 0f));
        f.Level.Game.Step(5);
        Assert.Equal(0, f.Zone.Count("exit"));

        f.MoveTo(new Vector3(3f, 0.5f, 0f));
        f.Level.Game.Step(2);
        Assert.Equal(1, f.Zone.Count("exit"));
        Assert.False(f.Zone.IsActive);
        Assert.Equal([true, false], f.Zone.Activations);
    }

    [Fact]
    public void AMovingZoneBroughtOntoTheSurvivorHoldsItInsideWhereItNowStands()
    {
        using var f = new Fixture(zone => zone.isMovingTrigger = true);
        f.Level.Game.Step(5);
        var survivor = f.Level.Game.Get(() => f.Survivor.Position);
        // Here the zone moves and the survivor stands still. The final check on InsideBounds
        // proves that the inside box followed the zone and did not stay where the zone was built.
        f.Level.Game.Do(() => f.Zone.Transform.Position = new Vector3(survivor.X, 0f, survivor.Z));
        f.Level.Game.Step(30);
        Assert.Equal(1, f.Zone.Count("enter"));
        Assert.Equal(0, f.Zone.Count("exit"));
        Assert.True(f.Zone.Count("inside") > 0);
        Assert.True(f.Level.Game.Get(() => f.Zone.InsideBounds.Contains(f.Survivor.Position)));
    }

    /// <summary>
    /// With neither flag, coming back two frames after leaving adds no entry, even though the
    /// survivor then stands inside for 20 frames. Either flag alone is enough for a second entry.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    public void ComingStraightBackIsIgnoredUnlessTheZoneRechecks(bool recheckWithoutTimer, bool triggerStay, int entries)
    {
        using var f = new Fixture(z =>
        {
            z.forceAlwaysRecheckWithoutTimer = recheckWithoutTimer;
            z.doUseTriggerStay = triggerStay;
        });
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        f.Level.Game.Step(20);
        f.MoveTo(new Vector3(4f, 0.5f, 0f));
        f.Level.Game.Step(2);
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        f.Level.Game.Step(20);
        Assert.Equal(entries, f.Zone.Count("enter"));
    }

    [Fact]
    public void ALockedZoneKeepsTheSurvivorInsideWhereverTheSurvivorGoes()
    {
        using var f = new Fixture();
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        // Must outlast the starting delay, or the exact count of ten inside calls below would come
        // out short.
        f.Level.Game.Step(20);
        f.Zone.IsLocked = true;
        f.MoveTo(new Vector3(6f, 0.5f, 0f));
        var before = f.Zone.Count("inside");
        f.Level.Game.Step(10);
        Assert.Equal(before + 10, f.Zone.Count("inside"));
        Assert.Equal(0, f.Zone.Count("exit"));

        f.Zone.IsLocked = false;
        // The lock merely postpones the exit: the survivor is still 6 units away, so it comes on
        // the first frame after unlocking.
        f.Level.Game.Step();
        Assert.Equal(1, f.Zone.Count("exit"));
    }

    [Fact]
    public void AFrozenZoneReportsNothingUntilItMayActivateAgain()
    {
        using var f = new Fixture();
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        f.Level.Game.Step(20);
        f.Level.Game.Do(() =>
        {
            // Assigned twice on purpose: the event is raised on each assignment, even when the
            // value stays the same, which is why the final list holds false two times.
            f.Zone.CanBeActivated = false;
            f.Zone.CanBeActivated = false;
        });
        f.MoveTo(new Vector3(6f, 0.5f, 0f));
        var calls = f.Zone.Calls.Count;
        f.Level.Game.Step(10);
        Assert.Equal(calls, f.Zone.Calls.Count);
        // Freezing silences the callbacks without ending the stay, so the missed exit can still be
        // reported once the zone may activate again.
        Assert.True(f.Zone.IsActive);

        f.Level.Game.Do(() => f.Zone.CanBeActivated = true);
        f.Level.Game.Step();
        Assert.Equal(1, f.Zone.Count("exit"));
        Assert.Equal([false, false, true], f.Zone.CanActivate);
    }

    [Fact]
    public void TheSurvivorsSensorVolumesDoNotEnterTheZone()
    {
        using var f = new Fixture();
        f.Level.Game.Do(() =>
        {
            // At an offset of 4 this sphere of radius 5 reaches to -1 and so covers the zone's
            // centre, while the survivor's solid collider, 0.4 in radius, stays clear of it.
            var sensor = new GameObject("Range", f.Survivor).AddComponent<SphereCollider>();
            sensor.Radius = 5f;
            sensor.IsTrigger = true;
        });
        f.MoveTo(new Vector3(4f, 0.5f, 0f));
        f.Level.Game.Step(20);
        Assert.Empty(f.Zone.Calls);
        // The sensor is still attached here, which shows that it does not block a real entry
        // either.
        f.MoveTo(new Vector3(0f, 0.5f, 0f));
        f.Level.Game.Step(2);
        Assert.Equal(["enter"], f.Zone.Calls);
    }

    [Fact]
    public void ABodyThatIsNotTheSurvivorDoesNothing()
    {
        using var f = new Fixture();
        f.Level.Game.Do(() =>
        {
            // Has a kinematic body and a solid collider just as the survivor does, so what the
            // zone goes by must be who entered.
            var stone = new GameObject("Thrown Stone");
            stone.Transform.Position = ZoneAt + new Vector3(0f, 0.5f, 0f);
            stone.AddComponent<Rigidbody>().IsKinematic = true;
            stone.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        f.Level.Game.Step(20);
        Assert.Empty(f.Zone.Calls);
    }
}
