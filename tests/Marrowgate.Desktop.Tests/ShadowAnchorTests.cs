/*
 * Checks the rule for how much of the shadow map is redrawn in a frame. Next takes the view's
 * focus and the light's direction and answers Both when the map must be placed anew, otherwise
 * Left and Right by turns. The anchor remembers its centre, its light and whose turn it is, so a
 * walk has to be fed to one anchor in frame order.
 */
using System.Numerics;
using Marrowgate.Desktop.Rendering;

namespace Marrowgate.Desktop.Tests;

public sealed class ShadowAnchorTests
{
    /// <summary>
    /// How far the focus may move from the anchor's centre before the map follows.
    /// </summary>
    const float Slack = 3f;
    static readonly Vector3 Down = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    static readonly Vector3 Turned = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));

    /// <summary>
    /// In the third walk, x 3.5 is past the slack of 3 from 0, so the map is drawn whole and
    /// centred there. x 5 is only 1.5 from the new centre and gets a half, and x 6.6 is 3.1 away
    /// and moves the map again. After each whole drawing the halves start over with Left.
    /// </summary>
    public static TheoryData<string, (Vector3 Focus, Vector3 Light)[], ShadowHalves[]> Walks => new()
    {
        {
            "the view holds still: drawn whole once, then a half a frame, by turns",
            [(Vector3.Zero, Down), (Vector3.Zero, Down), (Vector3.Zero, Down), (Vector3.Zero, Down)],
            [ShadowHalves.Both, ShadowHalves.Left, ShadowHalves.Right, ShadowHalves.Left]
        },
        {
            "the view drifts within the slack, and height does not count",
            [(Vector3.Zero, Down), (new(2f, 0f, 2f), Down), (new(-2f, 9f, 2f), Down)],
            [ShadowHalves.Both, ShadowHalves.Left, ShadowHalves.Right]
        },
        {
            "the view runs past the slack: the map follows, then halves again from the new place",
            [(Vector3.Zero, Down), (new(2f, 0f, 0f), Down), (new(3.5f, 0f, 0f), Down), (new(5f, 0f, 0f), Down), (new(6.6f, 0f, 0f), Down)],
            [ShadowHalves.Both, ShadowHalves.Left, ShadowHalves.Both, ShadowHalves.Left, ShadowHalves.Both]
        },
        {
            "the light turns",
            [(Vector3.Zero, Down), (Vector3.Zero, Down), (Vector3.Zero, Turned), (Vector3.Zero, Turned)],
            [ShadowHalves.Both, ShadowHalves.Left, ShadowHalves.Both, ShadowHalves.Left]
        },
    };

    /// <summary>
    /// A half drawn against a map that moved, or one left undrawn for good, would show shadows in the wrong place or
    /// frozen; drawing whole every frame would lose the even cost.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void DrawsWholeWhenTheMapMovesAndAHalfByTurnsOtherwise(string walk, (Vector3 Focus, Vector3 Light)[] frames, ShadowHalves[] expected)
    {
        var anchor = new ShadowAnchor(Slack);
        // Select calls Next lazily, so ToArray is needed to run the walk just once; going through
        // the query again would move the anchor on.
        var drawn = frames.Select(f => anchor.Next(f.Focus, f.Light)).ToArray();

        Assert.True(expected.SequenceEqual(drawn), $"{walk}: drew {string.Join(", ", drawn)}");
    }

    [Fact]
    public void FollowsTheViewToWhereItIsAndStartsWholeAfterAReset()
    {
        var anchor = new ShadowAnchor(Slack);
        anchor.Next(Vector3.Zero, Down);
        // This focus is about 4.1 from the first, past the slack. The centre must land on the
        // focus itself, not just be pulled along until it is within reach.
        anchor.Next(new Vector3(4f, 0f, 1f), Down);

        Assert.Equal(new Vector3(4f, 0f, 1f), anchor.Centre);
        anchor.Reset();
        // Focus and light are unchanged, which would give a half; only the reset makes this frame
        // a whole one.
        Assert.Equal(ShadowHalves.Both, anchor.Next(new Vector3(4f, 0f, 1f), Down));
    }
}
