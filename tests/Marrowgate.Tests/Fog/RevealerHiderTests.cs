/*
 * Runs the 3D revealer against real box colliders and follows what it sees into the hiders and the
 * world's buffers. Eye, Wall and Hider build the scene objects; Eye and Hider set theirs up while
 * inactive, since waking is what registers them and casts the first fan. Most cases call
 * RevealHiders or TestPoint directly, and some step a frame so that the world drives the revealer.
 * An unrotated eye looks along +z, which counts as 90 degrees, with +x at 0. The last case needs
 * no revealer: it checks how the camera's view of the ground is mapped to minimap coordinates.
 */
using System.Numerics;
using FOW;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Fog;

/// <summary>The 3D revealer on real physics, the hiders it observes, and the minimap's frame.</summary>
[Collection("Game")]
public sealed class RevealerHiderTests : FogHost
{
    /// <summary>
    /// Position, mask and the caller's settings must be in place before the object wakes, because
    /// the tests read the first fan straight after this returns.
    /// </summary>
    FogOfWarRevealer3D Eye(Vector3 at, Action<FogOfWarRevealer3D>? setUp = null) => On(() =>
    {
        var go = new GameObject("Eye");
        go.SetActive(false);
        go.Transform.Position = at;
        var eye = go.AddComponent<FogOfWarRevealer3D>();
        eye.ObstacleMask = GameManager.SightObstacleMask;
        setUp?.Invoke(eye);
        go.SetActive(true);
        return eye;
    });

    /// <summary>
    /// The size is the full extent, so a wall at z 5 with depth 1 has its near face at 4.5. Layer
    /// 16 is one that the eye's obstacle mask includes; on a layer outside it the wall would not
    /// cut the sight.
    /// </summary>
    void Wall(Vector3 at, Vector3 size) => On(() =>
    {
        var go = new GameObject("Wall") { Layer = 16 };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    });

    /// <summary>A hider at <paramref name="at"/> whose sample points lie along z, <paramref name="spread"/> apart end to end.</summary>
    FogOfWarHider Hider(Vector3 at, float spread, List<bool>? seen = null) => On(() =>
    {
        var go = new GameObject("Hidden");
        go.SetActive(false);
        go.Transform.Position = at;
        var hider = go.AddComponent<FogOfWarHider>();
        // With a spread of 0 no sample points are assigned and the hider keeps its defaults.
        if (spread > 0f)
        {
            var near = new GameObject("Near", go.Transform);
            near.Transform.Position = at - new Vector3(0, 0, spread / 2f);
            var far = new GameObject("Far", go.Transform);
            far.Transform.Position = at + new Vector3(0, 0, spread / 2f);
            hider.SamplePoints = [near, far];
        }
        // Subscribed before waking, so the list also catches the first event, the false raised
        // when the hider registers.
        if (seen is not null) hider.OnActiveChanged += seen.Add;
        go.SetActive(true);
        return hider;
    });

    [Fact]
    public void TheFanOfANinetyDegreeConeRunsFromFortyFiveToOneHundredThirtyFiveDegrees()
    {
        World();
        // The cone is centred on 90 degrees, so it runs from 90 - 45 to 90 + 45, with 45 rays for
        // 90 degrees.
        var eye = Eye(new Vector3(0, 1, 0), e => e.ViewAngle = 90f);
        var fan = eye.FirstIteration!;
        Assert.Equal(45, fan.Length);
        Assert.Equal(45f, fan.RayAngles[0], 3);
        Assert.Equal(135f, fan.RayAngles[^1], 3);
        var first = eye.DirFromAngle(fan.RayAngles[0], true);
        Assert.Equal(MathF.Sqrt(0.5f), first.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), first.Z, 4);
        // Nothing stands around it: every ray misses, ends at the ray length and faces back along itself.
        Assert.All(Enumerable.Range(0, fan.Length), i =>
        {
            Assert.False(fan.Hits[i]);
            Assert.Equal(18f, fan.Distances[i]);
            Assert.Equal(-fan.Directions[i], fan.Normals[i]);
        });
    }

    [Fact]
    public void AWallInTheFanShortensTheSightAndIsMarkedAsCutShort()
    {
        var world = World();
        // The near face spans x -2 to 2 at z 4.5, so its corners lie at about 66 and 114 degrees
        // and between 4.5 and 4.92 away. The ranges checked below leave a little room around these
        // values.
        Wall(new Vector3(0, 1, 5), new Vector3(4, 3, 1));
        var eye = Eye(new Vector3(0, 1, 0));
        // The remainder brings angles counted past a full turn back below 360 before they are
        // compared.
        var hitAngles = Enumerable.Range(0, eye.NumberOfPoints).Where(k => eye.AreHits[k]).Select(k => eye.Angles[k] % 360f).ToList();
        Assert.NotEmpty(hitAngles);
        Assert.All(hitAngles, a => Assert.InRange(a, 60f, 120f));
        var cones = Enumerable.Range(0, eye.NumberOfPoints).Select(k => world.AnglesBuffer!.Get<ConeEdgeStruct>(eye.FogOfWarID * 128 + k)).ToList();
        Assert.Contains(cones, c => c.cutShort == 1 && c.length is > 4f and < 5.5f);
        // The origin holds the x and z of the eye, and its y of 1 is published apart as the
        // height.
        Assert.Equal(new Vector2(0, 0), world.CircleBuffer!.Get<CircleStruct>(eye.FogOfWarID).CircleOrigin);
        Assert.Equal(1f, world.CircleBuffer.Get<CircleStruct>(eye.FogOfWarID).CircleHeight);
    }

    [Fact]
    public void ARefreshAmongWallsAllocatesNothingOnceWarm()
    {
        World();
        for (var i = 0; i < 12; i++)
        {
            // Twelve walls stand 30 degrees apart at distances 4, 7 and 10 in turn, alternating 1
            // by 2 and 2 by 1, so that near walls partly cover far ones and leave many edges to
            // refine.
            var (s, c) = MathF.SinCos(i * MathF.Tau / 12);
            Wall(new Vector3(c * (4 + i % 3 * 3), 1, s * (4 + i % 3 * 3)), new Vector3(1 + i % 2, 3, 2 - i % 2));
        }
        var eye = Eye(new Vector3(0, 1, 0), e => e.RaycastResolution = 1f);
        var allocated = AllocatedByTenRefreshes(eye);
        // Guards the zero below: a revealer that found no edges would allocate nothing without
        // proving much.
        Assert.True(eye.NumberOfPoints > 12, $"Only {eye.NumberOfPoints} view points among the walls.");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The hider's centre is at 20 in both rows. A spread of 6 puts the near sample point at 17,
    /// within the 18 a ray reaches; a spread of 2 puts it at 19, beyond it.
    /// </summary>
    public static TheoryData<float, bool> Spreads => new() { { 6f, true }, { 2f, false } };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void AHiderIsTestedWhenItsNearestPossiblePointIsWithinRange(float spread, bool seen)
    {
        World();
        var eye = Eye(new Vector3(0, 1, 0));
        var hider = Hider(new Vector3(0, 1, 20), spread);
        On(eye.RevealHiders);
        Assert.Equal(spread, hider.MaxDistBetweenSamplePoints, 3);
        Assert.Equal(seen, eye.HidersSeen.Contains(hider));
        Assert.Equal(seen ? 1 : 0, hider.NumObservers);
    }

    [Fact]
    public void ANegativeUnobscuredRadiusBlindsTheRevealerCloseAround()
    {
        World();
        var eye = Eye(new Vector3(0, 1, 0), e => e.UnobscuredRadius = -2f);
        // Only 1 unit away with no wall between, so nothing but the blind radius of 2 can keep it
        // unseen.
        var hider = Hider(new Vector3(1, 1, 0), 0f);
        On(eye.RevealHiders);
        Assert.Empty(eye.HidersSeen);
        Assert.Equal(0, hider.NumObservers);
    }

    [Fact]
    public void ACloseHiderIsSensedOutsideTheConeAndThroughWalls()
    {
        World();
        // The wall fills z -1.2 to -0.8, between the eye and both hiders, which also stand behind
        // the cone. Distance alone separates them: 2.5 is sensed and 6 is not.
        Wall(new Vector3(0, 1, -1), new Vector3(4, 3, 0.4f));
        var eye = Eye(new Vector3(0, 1, 0), e => e.ViewAngle = 90f);
        var behind = Hider(new Vector3(0, 1, -2.5f), 0f);
        var farBehind = Hider(new Vector3(0, 1, -6f), 0f);
        On(eye.RevealHiders);
        Assert.Contains(behind, eye.HidersSeen);
        Assert.DoesNotContain(farBehind, eye.HidersSeen);
    }

    [Fact]
    public void APointInsideTheUnobscuredRadiusSkipsConeAndRangeButNotWalls()
    {
        World();
        Wall(new Vector3(0, 1, 1.5f), new Vector3(2, 3, 0.4f));
        var eye = Eye(new Vector3(0, 1, 0), e =>
        {
            e.ViewAngle = 90f;
            e.UnobscuredRadius = 5f;
        });
        // Straight ahead and 3 away, but behind the wall at 1.5, so the radius of 5 does not help.
        Assert.False(On(() => eye.TestPoint(new Vector3(0, 1, 3))));
        // At 3 away this point is seen although it lies 90 degrees off the facing and the cone
        // ends at 45. The next one, 10 away in the same direction, is outside both the radius and
        // the cone.
        Assert.True(On(() => eye.TestPoint(new Vector3(3, 1, 0))));
        Assert.False(On(() => eye.TestPoint(new Vector3(10, 1, 0))));
        // About 12.8 away and 39 degrees off the facing, so the cone covers it, and the line to it
        // passes just beside the wall's end at x -1. The world's own query must agree.
        Assert.True(On(() => eye.TestPoint(new Vector3(-8, 1, 10))));
        Assert.True(On(() => FogOfWarWorld.TestPointVisibility(new Vector3(-8, 1, 10))));
    }

    [Fact]
    public void TheFirstObserverShowsAHiderAndTheLastHidesIt()
    {
        World();
        // Both eyes are 50 units from the hider, too far to see it, so observers change only
        // through the calls below.
        var a = Eye(new Vector3(30, 1, 0));
        var b = Eye(new Vector3(-30, 1, 0));
        var events = new List<bool>();
        var hider = Hider(new Vector3(0, 1, 40), 0f, events);
        Assert.Equal([false], events);
        On(() =>
        {
            hider.AddObserver(a);
            hider.AddObserver(b);
            // Neither the second observer nor registering again may raise another event, so the
            // list gains a single true.
            hider.RegisterHider();
        });
        Assert.Equal([false, true], events);
        On(() => hider.RemoveObserver(a));
        Assert.Equal([false, true], events);
        On(() => hider.RemoveObserver(b));
        Assert.Equal([false, true, false], events);
    }

    [Fact]
    public void DisablingASeenHiderRevealsItAndEveryRevealerDropsIt()
    {
        World();
        var eye = Eye(new Vector3(0, 1, 0));
        var events = new List<bool>();
        var hider = Hider(new Vector3(0, 1, 5), 0f, events);
        Step();
        Assert.Contains(hider, eye.HidersSeen);
        Assert.Equal([false, true], events);

        // A disabled hider is no longer managed by the fog, so it is shown once more, giving a
        // second true, and is taken out of the eye's set and the world's list at once, without
        // waiting for a frame.
        On(() => hider.Enabled = false);
        Assert.Equal([false, true, true], events);
        Assert.Empty(eye.HidersSeen);
        Assert.Equal(0, hider.NumObservers);
        Assert.DoesNotContain(hider, On(() => FogOfWarWorld.HidersList.ToList()));

        On(() => hider.Enabled = true);
        // Enabled again it starts hidden, even in plain view, until the next frame's test finds
        // it.
        Assert.False(events[^1]);
        Step();
        Assert.True(events[^1]);
    }

    [Fact]
    public void ReplacingTheHiddenListOfAHiddenHiderShowsTheOldAndHidesTheNew()
    {
        World();
        var (hider, old, fresh) = On(() =>
        {
            var root = new GameObject("Root");
            var hider = root.AddComponent<HiderDisableObjects>();
            var old = new GameObject("Old", root.Transform);
            var fresh = new GameObject("New", root.Transform);
            hider.ModifyHiddenObjects([old]);
            return (hider, old, fresh);
        });
        Assert.False(old.ActiveSelf);
        // The hider has no observer, so the swap takes effect at once: the old object is released
        // and the new one hidden. The null entry must be skipped.
        On(() => hider.ModifyHiddenObjects([fresh, null]));
        Assert.True(old.ActiveSelf);
        Assert.False(fresh.ActiveSelf);
        // Only HiderDisableObjects was added to the root, yet it has a hider to follow.
        Assert.NotNull(hider.Hider);
    }

    [Fact]
    public void TheMinimapFrameMapsTheCameraFootprintIntoTheWorldBounds()
    {
        World(w => w.WorldBounds = new Bounds(Vector3.Zero, new Vector3(20, 2, 20)));
        var frustum = On(() =>
        {
            Host.GetSystem<UISystem>().ScreenSize = new Vector2(1000, 1000);
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 10, 0);
            cam.Transform.Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            // The field of view is in degrees and its half-angle has tangent 0.5, so from height
            // 10 the camera sees 5 units each way; the square screen makes that equal on both
            // axes. Within bounds from -10 to 10 this gives (-5 + 10) / 20 = 0.25 and (5 + 10) /
            // 20 = 0.75.
            cam.AddComponent<Camera>().FieldOfView = 2f * MathF.Atan(0.5f) * 57.29578f;
            return new GameObject("Minimap").AddComponent<MiniMapFrustum>();
        });
        Step(2);
        Vector2[] expected = [new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f)];
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(expected[k].X, frustum.UVs[k].X, 3);
            Assert.Equal(expected[k].Y, frustum.UVs[k].Y, 3);
        }
        Assert.Equal(0.5f, frustum.frustumCenterUV.X, 3);
        Assert.Equal(0.5f, frustum.frustumCenterUV.Y, 3);
        Assert.Equal(Vector2.Zero, On(() => frustum.GetUV(new Vector3(-10, 0, -10))));
        Assert.Equal(new Vector2(0.5f, 0.5f), On(() => frustum.GetUV(Vector3.Zero)));
        // A corner ray along the ground never meets it: the corner stays at the ray's origin.
        Assert.Equal(new Vector3(1, 2, 3), On(() => frustum.Footprint(new Vector3(1, 2, 3), Vector3.UnitX)));
    }
}
