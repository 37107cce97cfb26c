/*
 * Checks what rays, sphere casts and overlap queries report about colliders placed at known spots.
 * Distances are worked out from the boxes' faces, and limits are set just short of or just past
 * them. The batch tests take single rays as the truth: they cast the same commands both ways, with
 * no step in between, and compare the results exactly. Other tests cover layer masks, triggers, an
 * ignored body, refused input and layer changes.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>Along +x from the origin at height 1: an enemy (7) at 3, loot (11) at 4, a sight wall (16) at 6, a wall on 15 at 8; ground (3) below.</summary>
    void Corridor()
    {
        // Along the ray the near faces come at x = 2.5 (enemy), 3.75 (loot), 5.5 (sight wall) and
        // 7.5 (wall 15), so the nearest box on the mask is the expected hit.
        Ground();
        Box(new Vector3(3, 1, 0), Vector3.One, 7, "enemy");
        Box(new Vector3(4, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), 11, "loot");
        Box(new Vector3(6, 1, 0), new Vector3(1, 4, 4), 16, "sight wall");
        Box(new Vector3(8, 1, 0), new Vector3(1, 4, 4), 15, "wall 15");
    }

    /// <summary>
    /// Each row pairs a mask, one bit per layer, with the name of the first box it should meet, or
    /// null for a miss. For example 98312 = 8 + 32768 + 65536, layers 3, 15 and 16: both walls
    /// count, and the one at 5.5 wins over the one at 7.5.
    /// </summary>
    public static TheoryData<int, string?> Masks => new()
    {
        { 65544, "sight wall" },        // line of sight: 3 and 16
        { 65536, "sight wall" },        // 16 only
        { 98312, "sight wall" },        // an enemy's sight: 3, 15 and 16
        { 1 << 7, "enemy" },
        { (1 << 7) | (1 << 21), "enemy" },
        { 1 << 11, "loot" },
        { 1 << 15, "wall 15" },
        { 8, null },                    // ground only: the level ray passes over it
        { 1 << 22, null },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void LayerMasksChooseWhatARayHits(int mask, string? expected)
    {
        Corridor();
        var any = Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f, mask);
        // A miss is turned into null here, so that one assertion serves the rows that expect a hit
        // and those that expect none.
        Assert.Equal(expected, any ? hit.Collider!.Name : null);

        var all = Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, 100f, mask);
        // With no hits FirstOrDefault gives a default RaycastHit whose Collider is null, which
        // matches a null row.
        Assert.Equal(expected, all.FirstOrDefault().Collider?.Name);
        // Pairs each hit with the one after it to check that they come nearest first; with fewer
        // than two hits there are no pairs and the check passes.
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
    }

    [Fact]
    public void GroundMaskFindsTheFloorStraightDown()
    {
        Corridor();
        // The ray's length of 8 ends exactly on the ground's top face at y = 0, so a hit at the
        // very limit must count. The final 8 is the mask, 1 << 3, not a distance.
        Assert.True(Physics.Raycast(new Vector3(2, 8, 0), -Vector3.UnitY, out var hit, 8f, 8));
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        // Stopping at y = 0.2, the same ray must miss.
        Assert.False(Physics.Raycast(new Vector3(2, 8, 0), -Vector3.UnitY, out _, 7.8f, 8));
    }

    [Fact]
    public void SphereCastAndRaycastAgreeOnAWall()
    {
        // The near face is at 5 - 0.5 = 4.5. A sphere of radius 0.5 touches it when its centre has
        // gone 4.0: the cast's distance is the centre's travel, while its point lies on the wall
        // at 4.5.
        Box(new Vector3(5, 0, 0), new Vector3(1, 10, 10), 16, "wall");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var ray, 50f, 65536));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var sphere, 50f, 65536));

        Assert.Same(ray.Collider, sphere.Collider);
        Assert.Equal(4.5f, ray.Distance, 3);
        Assert.Equal(ray.Distance - 0.5f, sphere.Distance, 2);
        Assert.Equal(4.5f, sphere.Point.X, 2);
        Assert.True(Vector3.Dot(ray.Normal, -Vector3.UnitX) > 0.99f && Vector3.Dot(sphere.Normal, -Vector3.UnitX) > 0.99f);
        // A travel of 3.9 leaves the sphere 0.1 short of the wall.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 3.9f, 65536));
    }

    [Fact]
    public void RayFromInsideTheCasterSkipsItWhenExcluded()
    {
        var caster = Capsule(new Vector3(0, 1, 0), layer: 7);
        caster.UseGravity = false;
        Box(new Vector3(4, 1, 0), new Vector3(1, 4, 4), 7, "other enemy");

        // The eye is at the capsule's centre. The next box on layer 7 begins at x = 3.5, so it is
        // the only thing left to hit.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 20f, 1 << 7, ignore: caster));
        Assert.Equal("other enemy", hit.Collider!.Name);
        // Even when nothing is excluded, a ray that starts inside a shape must not report that
        // shape; it goes on to what lies beyond.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 20f, 1 << 7));
        Assert.NotSame(caster, hit.Rigidbody);
        // From outside, the caster is hit unless excluded.
        Assert.True(Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, out hit, 20f, 1 << 7));
        Assert.Same(caster, hit.Rigidbody);
        Assert.True(Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, out hit, 20f, 1 << 7, ignore: caster));
        Assert.Equal("other enemy", hit.Collider!.Name);
    }

    [Fact]
    public void TriggersAreHitOrIgnoredAsAsked()
    {
        // The zone covers x from 1.5 to 2.5 and the solid box 4.5 to 5.5, so a ray that respects
        // triggers stops at the zone and one that ignores them reaches the solid box.
        var zone = Box(new Vector3(2, 0, 0), Vector3.One, name: "zone");
        zone.IsTrigger = true;
        Box(new Vector3(5, 0, 0), Vector3.One, name: "solid");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(zone, hit.Collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("solid", hit.Collider!.Name);
        // The size given to OverlapBox is half extents: centred at 3.5 with 2 each way, it covers
        // 1.5 to 5.5 and takes in both boxes. Names are sorted so that the order of the results
        // doesn't matter.
        Assert.Equal(["solid", "zone"], Physics.OverlapBox(new Vector3(3.5f, 0, 0), new Vector3(2, 1, 1)).Select(c => c.Name).Order());
        Assert.Equal(["solid"], Physics.OverlapBox(new Vector3(3.5f, 0, 0), new Vector3(2, 1, 1), triggers: QueryTriggerInteraction.Ignore).Select(c => c.Name));
    }

    [Fact]
    public void OverlapsFilterByMaskAndShape()
    {
        Corridor();
        // The enemy's side face is at z = 0.5. From z = 1.2 the gap is 0.7, within the radius of
        // 0.8; from 1.4 it is 0.9, out of reach.
        Assert.Equal(["enemy"], Physics.OverlapSphere(new Vector3(3, 1, 1.2f), 0.8f, 1 << 7).Select(c => c.Name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(3, 1, 1.4f), 0.8f, 1 << 7));
        Assert.Equal(["loot"], Physics.OverlapSphere(new Vector3(3, 1, 0), 1.5f, 1 << 11).Select(c => c.Name));
        Assert.Equal(["enemy", "loot"], Physics.OverlapSphere(new Vector3(3.5f, 1, 0), 1f, (1 << 7) | (1 << 11)).Select(c => c.Name).Order());
        // A box turned by 45 degrees reaches further along its diagonal.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The enemy begins at x = 2.5. Unturned, the query box reaches 1.9 + 0.5 = 2.4 and misses;
        // turned, its corner reaches 1.9 + 0.707 = 2.607 and overlaps.
        Assert.Empty(Physics.OverlapBox(new Vector3(1.9f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, 1 << 7));
        Assert.Single(Physics.OverlapBox(new Vector3(1.9f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), turned, 1 << 7));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0.2f, 0), 0.3f, 8));
    }

    [Fact]
    public void BatchedRaysEqualSingleRaysInOrder()
    {
        Ground();
        // A fixed seed keeps the scene the same on each run. Boxes stand 3 to 18 away while the
        // rays are 12 long, so some are out of reach, and both layers used are on the mask 65544.
        var rng = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var d = 3 + rng.NextSingle() * 15;
            Box(new Vector3(MathF.Cos(angle) * d, 1, MathF.Sin(angle) * d), new Vector3(0.5f + rng.NextSingle(), 3, 0.5f + rng.NextSingle()), i % 2 == 0 ? 3 : 16);
        }
        var eye = new Vector3(0, 1, 0);
        var commands = new List<RaycastCommand>();
        for (var i = 0; i < 360; i++)
        {
            var a = i * MathF.Tau / 360;
            commands.Add(new RaycastCommand(eye, new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), 12f, 65544));
        }
        // One ray with no direction goes last, at index 360, to show that a bad command is refused
        // without spoiling the 360 good ones.
        commands.Add(new RaycastCommand(eye, Vector3.Zero, 12f, 65544));
        var results = new RaycastHit[commands.Count];

        Physics.RaycastBatch(commands, results);

        var hits = 0;
        for (var i = 0; i < 360; i++)
        {
            var c = commands[i];
            var single = Physics.Raycast(c.Origin, c.Direction, out var hit, c.Distance, c.LayerMask);
            Assert.Equal(single, results[i].IsHit);
            Assert.Same(hit.Collider, results[i].Collider);
            Assert.Equal(hit.Distance, results[i].Distance);
            Assert.Equal(hit.Normal, results[i].Normal);
            if (single) hits++;
        }
        // Guards the comparison itself: a scene where nearly every ray hit, or hardly any did,
        // would prove little.
        Assert.InRange(hits, 30, 330);
        Assert.False(results[360].IsHit);
        Assert.Equal(0f, results[360].Distance);
        // The bad ray must be logged once, not thrown. This count comes before the scheduled
        // batch, which carries the same bad ray again.
        Assert.Single(Errors);

        var scheduled = new RaycastHit[commands.Count];
        var job = Physics.ScheduleRaycastBatch(commands, scheduled, 16);
        // The scheduled results may be read only once the job has completed.
        job.Complete();
        Assert.True(job.IsCompleted);
        Assert.Equal(results.Select(r => (r.Collider, r.Distance)), scheduled.Select(r => (r.Collider, r.Distance)));
    }

    /// <summary>
    /// A fan from one eye through turned boxes, balls, capsules and the eye's own box, tilted up and down and down to the ground: the batch
    /// (on this thread and split over workers) sees exactly what each single ray sees.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(40)]
    public void FanOfRaysThroughMixedShapesEqualsSingleRays(int perJob)
    {
        Ground();
        var rng = new Random(3);
        for (var i = 0; i < 40; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var at = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (2 + rng.NextSingle() * 12) + new Vector3(0, 1, 0);
            switch (i % 3)
            {
                case 0: Box(at, new Vector3(0.5f + rng.NextSingle() * 2, 3, 0.5f + rng.NextSingle()), 16).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0.3f, 0f); break;
                case 1: Ball(at, 0.3f + rng.NextSingle(), 3); break;
                default: Capsule(at, layer: 16); break;
            }
        }
        var eye = new Vector3(0, 1, 0);
        // Each ray starts inside this box, which is on the mask, so the batch must treat a shape
        // round the eye as a single ray does.
        Box(eye, new Vector3(0.5f, 0.5f, 0.5f), 3, "eye's own box");
        Host.Step(0.02f);
        var commands = new List<RaycastCommand>();
        for (var i = 0; i < 300; i++)
        {
            var a = i * MathF.Tau / 300;
            // The tilt runs through -0.4, -0.2, 0, 0.2 and 0.4. From height 1 a slope of -0.4
            // meets the ground 2.5 out, well within the length of 14. Tilted directions are longer
            // than 1.
            commands.Add(new RaycastCommand(eye, new Vector3(MathF.Cos(a), (i % 5 - 2) * 0.2f, MathF.Sin(a)), 14f, 65544));
        }
        // Straight down onto the ground, straight up and all but straight: rays with hardly any compass direction.
        foreach (var steep in new[] { -Vector3.UnitY, Vector3.UnitY, new Vector3(1e-3f, -1f, 0f), new Vector3(0f, -1f, -2e-3f), new Vector3(0.05f, -1f, 0.05f) })
            commands.Add(new RaycastCommand(eye, steep, 14f, 65544));
        var results = new RaycastHit[commands.Count];

        // There are 305 rays: 1000 per job keeps them in one piece, while 40 per job calls for 8.
        Physics.RaycastBatch(commands, results, perJob);

        var hits = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var single = Physics.Raycast(c.Origin, c.Direction, out var hit, c.Distance, c.LayerMask);
            Assert.Equal((single, hit.Collider, hit.Distance, hit.Normal, hit.Point), (results[i].IsHit, results[i].Collider, results[i].Distance, results[i].Normal, results[i].Point));
            if (single) hits++;
        }
        Assert.InRange(hits, 30, 290);
    }

    /// <summary>Two scenes loaded side by side, their walls interleaved along the rays: a fan's hit is the nearer world's, as a single ray's is.</summary>
    [Fact]
    public void FanOfRaysThroughTwoLoadedScenesFindsTheNearerWorldsWall()
    {
        for (var scene = 0; scene < 2; scene++)
        {
            // The registered lambda runs at LoadNow, after this loop has ended. It needs its own
            // copy, since the loop variable would be 2 by then and both scenes would build the
            // even walls.
            var first = scene;
            Host.Scenes.Register($"part {scene}", _ =>
            {
                for (var i = first; i < 24; i += 2)
                {
                    var (s, c) = MathF.SinCos(i * MathF.Tau / 24);
                    // Walls stand every 15 degrees at distances from 3 to 7, even numbers in the
                    // first scene and odd in the second, so neighbours overlap as seen from the
                    // eye and either world may hold the nearer one.
                    var at = new Vector3(c, 0, s) * (3 + i % 5) + new Vector3(0, 1, 0);
                    Box(at, new Vector3(2.5f, 3, 2.5f), 16, $"wall {i}");
                }
            });
        }
        Host.Scenes.LoadNow("part 0");
        Host.Scenes.LoadNow("part 1", Marrowgate.Engine.Scenes.LoadSceneMode.Additive);
        Host.Step(0.02f);
        Assert.Equal(2, Host.GetSystem<PhysicsSystem>().Worlds.Count);
        var eye = new Vector3(0, 1, 0);
        var commands = Enumerable.Range(0, 180).Select(i => new RaycastCommand(eye, new Vector3(MathF.Cos(i * MathF.Tau / 180), 0, MathF.Sin(i * MathF.Tau / 180)), 12f, 65544)).ToList();
        var results = new RaycastHit[commands.Count];

        Physics.RaycastBatch(commands, results, commands.Count);

        var names = new HashSet<string>();
        for (var i = 0; i < commands.Count; i++)
        {
            var single = Physics.Raycast(eye, commands[i].Direction, out var hit, 12f, 65544);
            Assert.Equal((single, hit.Collider, hit.Distance, hit.Normal), (results[i].IsHit, results[i].Collider, results[i].Distance, results[i].Normal));
            if (single) names.Add(hit.Collider!.Name);
        }
        // The number follows the five characters of "wall ". Both parities must turn up, or one
        // world alone could have given all the hits.
        Assert.Contains(names, n => int.Parse(n[5..]) % 2 == 0);
        Assert.Contains(names, n => int.Parse(n[5..]) % 2 == 1);
    }

    public static TheoryData<string> BadQueries => new()
    {
        "nan origin", "infinite origin", "zero direction", "nan direction", "negative radius", "negative distance", "nan overlap", "negative box",
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public void BadQueryInputIsRefusedAndLogged(string which)
    {
        // The box reaches 50 each way from the origin, so that queries have something to find if
        // bad input were let through.
        Box(Vector3.Zero, new Vector3(100, 100, 100));
        var found = which switch
        {
            "nan origin" => Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX),
            "infinite origin" => Physics.SphereCast(new Vector3(0, float.PositiveInfinity, 0), 1f, Vector3.UnitX, out _),
            "zero direction" => Physics.Raycast(Vector3.Zero, Vector3.Zero),
            "nan direction" => Physics.RaycastAll(Vector3.Zero, new Vector3(0, float.NaN, 1)).Length > 0,
            "negative radius" => Physics.OverlapSphere(Vector3.Zero, -1f).Length > 0 || Physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitX, out _),
            "negative distance" => Physics.Raycast(new Vector3(-60, 0, 0), Vector3.UnitX, -5f),
            "nan overlap" => Physics.OverlapBox(new Vector3(float.NaN, 0, 0), Vector3.One).Length > 0,
            _ => Physics.OverlapBox(Vector3.Zero, new Vector3(-1, 1, 1)).Length > 0,
        };
        // Refusal means an ordinary empty answer plus a logged error; an exception would fail the
        // test before this point.
        Assert.False(found);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        Ground(3);
        Physics.IgnoreLayerCollision(3, 13);
        var ghost = Ball(new Vector3(0, 1, 0), layer: 13);
        // The second ball is the control: its layer still meets the ground, so it comes to rest at
        // about 0.5 while the ghost falls through the slab.
        var solid = Ball(new Vector3(3, 1, 0), layer: 11);
        Step(60);
        Assert.True(ghost.Position.Y < -1f);
        Assert.InRange(solid.Position.Y, 0.4f, 0.6f);
        // Asked with the layers the other way round, since the setting holds for the pair in
        // either order.
        Assert.True(Physics.GetIgnoreLayerCollision(13, 3));
    }

    [Fact]
    public void LayerChangesApplyToQueriesAtOnce()
    {
        var box = Box(new Vector3(3, 0, 0), Vector3.One, 11);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 11));
        // No step runs between the change and the rays, so queries must see the new layer without
        // waiting for the simulation.
        box.GameObject.Layer = 13;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 11));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 13));
    }
}
