/*
 * Checks the fog world from outside: WallCasters register with it, frames are stepped, and results
 * are read back from its buffers, its materials and the casters' call logs. A revealer carries two
 * numbers: its id picks its record in CircleBuffer and its 128 segments in AnglesBuffer, while its
 * position is where IndicesBuffer lists that id. Settings go in through World's callback, because
 * it runs before the world wakes. xUnit builds a new instance, and so a new host, for each case,
 * and the shared collection keeps cases from running in parallel, which matters as the world is
 * reached through a static instance.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FOW;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Tests.Fog;

/// <summary>The fog world: its revealer registry, how it drives revealers, what it publishes and in which layout.</summary>
[Collection("Game")]
public sealed class FogWorldTests : FogHost
{
    /// <summary>
    /// Pairs the id, which stays with a revealer while it is registered, with its position, which
    /// can change when another revealer leaves.
    /// </summary>
    static (int Id, int Position) Slot(FogOfWarRevealer r) => (r.FogOfWarID, r.IndexID);

    [Fact]
    public void FreedIdsAreReusedOldestFirstAndPositionsStayPacked()
    {
        var world = World();
        var a = Caster("A");
        var b = Caster("B");
        var c = Caster("C");
        Assert.Equal([(0, 0), (1, 1), (2, 2)], new[] { Slot(a), Slot(b), Slot(c) });

        // Removing position 0 moves the last entry into the hole: C goes from position 2 to 0 but
        // keeps id 2, so only the index list has to change and C's published records stay where
        // they are.
        On(() => a.Enabled = false);
        Assert.Equal((2, 0), Slot(c));
        Assert.Equal(2, world.IndicesBuffer!.Get<int>(0));
        // D takes the freed id 0 but joins at the end of the list, position 2, so id and position
        // no longer match.
        var d = Caster("D");
        Assert.Equal((0, 2), Slot(d));
        Assert.Equal(0, world.IndicesBuffer.Get<int>(2));
        Assert.Equal(3, world.FogOfWarMaterial!.GetInt("_NumCircles"));

        // Ids are freed in the order 0, then 1. A last-in, first-out pool would hand E id 1 here,
        // so this order tells a queue from a stack.
        On(() =>
        {
            d.Enabled = false;
            b.Enabled = false;
        });
        Assert.Equal(0, Caster("E").FogOfWarID);
        Assert.Equal(1, Caster("F").FogOfWarID);
    }

    [Fact]
    public void CleanUpQueuesTheRevealersAndEnablingRegistersThemAgainWithTheirIds()
    {
        var world = World();
        var a = Caster("A");
        var b = Caster("B");
        var c = Caster("C");

        On(() => world.Enabled = false);
        Assert.Null(On(() => FogOfWarWorld.instance));
        // The order is a, c, b because the list is emptied from the front: removing A moves C into
        // position 0, so C goes next and B last. The freed ids follow the same order, 0, 2, 1.
        Assert.Equal(new FogOfWarRevealer[] { a, c, b }, On(() => FogOfWarWorld.RevealersToRegister.ToArray()));
        Assert.Equal([0, 2, 1], world.DeregisteredIDs);
        Assert.True(world.CircleBuffer!.IsReleased);

        // Revealers and ids wait in matching order, so registering them in turn gives each its old
        // id back, though C and B now hold positions 1 and 2.
        On(() => world.Enabled = true);
        Assert.Equal([(0, 0), (2, 1), (1, 2)], new[] { Slot(a), Slot(c), Slot(b) });
        Assert.Empty(On(() => FogOfWarWorld.RevealersToRegister.ToArray()));
    }

    [Fact]
    public void ARegistryThatIsFullRefusesTheNextRevealer()
    {
        var world = World();
        // One more than the limit of 256, so the last, at index 256, is the one refused. The
        // refusal is logged and leaves it unregistered, and the 256 before it keep their places.
        var all = On(() => Enumerable.Range(0, 257).Select(i => Caster("R" + i)).ToList());
        Assert.Equal(256, world.NumRevealers);
        Assert.False(all[256].IsRegistered);
        Assert.Contains(Errors, e => e.Contains("at most 256 revealers"));
        Assert.All(all.Take(256), r => Assert.True(r.IsRegistered));
    }

    /// <summary>
    /// Each row gives the position of the static revealer (-1 for none), then, for each of two
    /// frames, the positions whose hiders are tested and the positions that are refreshed.
    /// </summary>
    public static TheoryData<int, int[][], int[][]> Rotations => new()
    {
        // Five dynamic revealers, three a frame, starting after position 0.
        { -1, [[1, 2, 3], [4, 0, 1]], [[1, 2, 3], [4, 0, 1]] },
        // A static one at position 2 gets its hider test but does not count and is not refreshed.
        { 2, [[1, 2, 3, 4], [5, 0, 1]], [[1, 3, 4], [5, 0, 1]] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void NPerFrameRefreshesTheNextDynamicRevealersInRotation(int staticAt, int[][] hiderTests, int[][] refreshed)
    {
        World(w => w.revealerMode = RevealerUpdateMode.N_Per_Frame);
        var log = new List<string>();
        // The static revealer is added as a sixth, so five dynamic ones take part in both rows.
        // Tags equal positions because the casters register in the order they are made.
        var count = staticAt < 0 ? 5 : 6;
        for (var i = 0; i < count; i++)
        {
            var isStatic = i == staticAt;
            Caster(i.ToString(), c => c.StartRevealerAsStatic = isStatic, log);
        }
        for (var frame = 0; frame < 2; frame++)
        {
            // Only calls made during this one step may be compared, so earlier entries are dropped
            // first.
            log.Clear();
            Step();
            Assert.Equal(hiderTests[frame].Select(i => "hiders " + i), log.Where(l => l.StartsWith("hiders")));
            Assert.Equal(refreshed[frame].Select(i => "sight1 " + i), log.Where(l => l.StartsWith("sight1")));
            Assert.Equal(refreshed[frame].Select(i => "sight2 " + i), log.Where(l => l.StartsWith("sight2")));
            // Every first half runs before any second half, so the worker jobs of all of them overlap.
            Assert.True(log.FindLastIndex(l => l.StartsWith("sight1")) < log.FindIndex(l => l.StartsWith("sight2")));
        }
    }

    [Fact]
    public void AWorldWithoutRevealersDoesNoRevealerWork()
    {
        // Rotation over an empty registry has no next position to move to, so the index must still
        // be 0 after three frames.
        var world = World(w => w.revealerMode = RevealerUpdateMode.N_Per_Frame);
        Step(3);
        Assert.Equal(0, world.FogOfWarMaterial!.GetInt("_NumCircles"));
        Assert.Equal(0, world.CurrentIndex);
    }

    [Fact]
    public void MoreSegmentsThanARevealerOwnsAreRefusedWhileTheCircleIsStillWritten()
    {
        var world = World();
        var radii = Enumerable.Range(0, 129).Select(i => (float)i).ToArray();
        var lengths = Enumerable.Repeat(4f, 129).ToArray();
        var hits = new bool[129];
        // Id 1 owns segments 128 to 255, so a 129th would spill into the range of id 2. The
        // segments are refused as a whole, which is why number 5 still has length 0, but the
        // circle record is written with StartIndex 1 * 128.
        On(() => world.UpdateCircle(1, new CircleStruct { CircleRadius = 7f }, 129, radii, lengths, hits));
        Assert.Contains("the revealer is trying to register 129 segments. this is more than was set by maxPossibleSegmentsPerRevealer", Errors);
        Assert.Equal(7f, world.CircleBuffer!.Get<CircleStruct>(1).CircleRadius);
        Assert.Equal(128, world.CircleBuffer.Get<CircleStruct>(1).StartIndex);
        Assert.Equal(0f, world.AnglesBuffer!.Get<ConeEdgeStruct>(128 + 5).length);

        // Exactly 128 is still accepted, and the last one lands at 255, the end of the range.
        On(() => world.UpdateCircle(1, new CircleStruct(), 128, radii, lengths, hits));
        Assert.Equal(4f, world.AnglesBuffer.Get<ConeEdgeStruct>(128 + 127).length);
    }

    /// <summary>
    /// Byte offsets within each record: the origin takes 8 bytes and each later field 4, so Opacity
    /// at 40 ends a 44-byte circle and cutShort at 8 ends a 12-byte segment.
    /// </summary>
    public static TheoryData<Type, string, int> Layout => new()
    {
        { typeof(CircleStruct), nameof(CircleStruct.CircleOrigin), 0 },
        { typeof(CircleStruct), nameof(CircleStruct.StartIndex), 8 },
        { typeof(CircleStruct), nameof(CircleStruct.NumSegments), 12 },
        { typeof(CircleStruct), nameof(CircleStruct.CircleHeight), 16 },
        { typeof(CircleStruct), nameof(CircleStruct.UnobscuredRadius), 20 },
        { typeof(CircleStruct), nameof(CircleStruct.CircleRadius), 24 },
        { typeof(CircleStruct), nameof(CircleStruct.CircleFade), 28 },
        { typeof(CircleStruct), nameof(CircleStruct.VisionHeight), 32 },
        { typeof(CircleStruct), nameof(CircleStruct.HeightFade), 36 },
        { typeof(CircleStruct), nameof(CircleStruct.Opacity), 40 },
        { typeof(ConeEdgeStruct), nameof(ConeEdgeStruct.angle), 0 },
        { typeof(ConeEdgeStruct), nameof(ConeEdgeStruct.length), 4 },
        { typeof(ConeEdgeStruct), nameof(ConeEdgeStruct.cutShort), 8 },
    };

    [Theory]
    [MemberData(nameof(Layout))]
    public void RecordsKeepTheLayoutTheShaderReads(Type record, string field, int offset) =>
        Assert.Equal(offset, (int)Marshal.OffsetOf(record, field));

    /// <summary>
    /// Reads the raw buffer bytes, so it also covers the stride between records, which the offsets
    /// alone don't show.
    /// </summary>
    [Fact]
    public void PublishedRecordsLandAtTheirBytes()
    {
        Assert.Equal(44, Unsafe.SizeOf<CircleStruct>());
        Assert.Equal(12, Unsafe.SizeOf<ConeEdgeStruct>());
        var world = World();
        // Id 3 puts the circle at byte 3 * 44 = 132 and its first segment at index 384. The second
        // segment, the one cut short, therefore starts at byte 385 * 12 = 4620, and its flag is
        // stored as the integer 1.
        On(() => world.UpdateCircle(3, new CircleStruct { CircleOrigin = new Vector2(1.5f, -2f), NumSegments = 2, Opacity = 0.25f },
            2, [10f, 20f], [3f, 4f], [false, true]));
        var circle = world.CircleBuffer!.Data.AsSpan(3 * 44);
        Assert.Equal(1.5f, BinaryPrimitives.ReadSingleLittleEndian(circle));
        Assert.Equal(-2f, BinaryPrimitives.ReadSingleLittleEndian(circle[4..]));
        Assert.Equal(3 * 128, BinaryPrimitives.ReadInt32LittleEndian(circle[8..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(circle[12..]));
        Assert.Equal(0.25f, BinaryPrimitives.ReadSingleLittleEndian(circle[40..]));
        var cone = world.AnglesBuffer!.Data.AsSpan((3 * 128 + 1) * 12);
        Assert.Equal(20f, BinaryPrimitives.ReadSingleLittleEndian(cone));
        Assert.Equal(4f, BinaryPrimitives.ReadSingleLittleEndian(cone[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(cone[8..]));
    }

    public static TheoryData<FogOfWarFadeType, int> FadeNumbers => new()
    {
        { FogOfWarFadeType.Linear, 0 },
        { FogOfWarFadeType.Smooth, 1 },
        { FogOfWarFadeType.Smoother, 2 },
        { FogOfWarFadeType.Smoothstep, 3 },
        { FogOfWarFadeType.Exponential, 4 },
    };

    [Theory]
    [MemberData(nameof(FadeNumbers))]
    public void TheFadeCurveIsPublishedByTheShadersNumbering(FogOfWarFadeType fade, int number)
    {
        var world = World(w => w.FogFade = fade);
        Assert.Equal(number, world.FogOfWarMaterial!.GetInt("_fadeType"));
    }

    [Fact]
    public void KeywordsFollowTheSettings()
    {
        // A hard edge overrides UseInnerSoften: the setting is on, yet the keyword stays off and
        // the fade-out is 0 degrees.
        var hard = World(w =>
        {
            w.FogType = FogOfWarType.Hard;
            w.UseInnerSoften = true;
            w.gamePlane = GamePlane.ZY;
            w.WorldBounds = new Bounds(new Vector3(1, 2, 3), new Vector3(8, 10, 12));
        }).FogOfWarMaterial!;
        Assert.False(hard.IsKeywordEnabled("INNER_SOFTEN"));
        Assert.Equal(0f, hard.GetFloat("_fadeOutDegrees"));
        Assert.True(hard.IsKeywordEnabled("HARD") && !hard.IsKeywordEnabled("SOFT"));
        Assert.True(hard.IsKeywordEnabled("IS_3D") && hard.IsKeywordEnabled("PLANE_ZY") && !hard.IsKeywordEnabled("PLANE_XZ"));
        // On the ZY plane the vector holds size and centre along z, then along y: 12 and 3, then
        // 10 and 2. The x values 8 and 1 are left out because x is the up axis here.
        Assert.Equal(new Vector4(12, 3, 10, 2), hard.GetVector("_worldBounds"));
        // The bounds are published even when they do not limit the fog; the keyword and a zero
        // influence keep them without effect.
        Assert.False(hard.IsKeywordEnabled("USE_WORLD_BOUNDS"));
        Assert.Equal(0f, hard.GetFloat("_worldBoundsInfluence"));
        Assert.Equal(Vector3.UnitX, On(() => FogOfWarWorld.UpVector));
    }

    [Fact]
    public void AMinimapWorldKeepsAFogTextureWithItsOwnColour()
    {
        var world = World(w => w.UseMiniMap = true);
        var texture = world.FowTextureMaterial!;
        // The fog texture has a material of its own, so the minimap colour does not replace the
        // unknown colour of the main one.
        Assert.Equal(world.MiniMapColor, texture.GetColor("_unKnownColor"));
        Assert.Equal(world.UnknownColor, world.FogOfWarMaterial!.GetColor("_unKnownColor"));
        Assert.True(texture.IsKeywordEnabled("IGNORE_HEIGHT") && texture.IsKeywordEnabled("SAMPLE_REALTIME"));
        Assert.NotNull(texture.GetBuffer("_ConeBuffer"));
        Assert.Equal((256, 256), (world.GetFOWRT()!.Width, world.GetFOWRT()!.Height));
        var frames = world.FogTextureFrame;
        // The world is already enabled, so this must not disturb the texture: the counter then
        // rises by one for each of the two frames.
        On(() => world.Enabled = true);
        Step(2);
        Assert.Equal(frames + 2, world.FogTextureFrame);
    }
}
