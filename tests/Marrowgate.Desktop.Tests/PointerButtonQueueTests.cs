using System.Numerics;
using Marrowgate.Desktop.Input;

namespace Marrowgate.Desktop.Tests;

public class PointerButtonQueueTests
{
    static readonly Vector2 Now = new(5f, 6f);

    public static TheoryData<bool, bool[], (bool Down, bool Held, bool Up)[]> Frames => new()
    {
        // A quick click between two frames: a press and its release in the same frame.
        { false, [true, false], [(true, false, true), (false, false, false)] },
        // A press held over frames.
        { false, [true], [(true, true, false), (false, true, false)] },
        // Let go and pressed again before the next frame: the release now, the new press a frame later.
        { true, [false, true], [(false, false, true), (true, true, false), (false, true, false)] },
        // Two quick clicks in one frame: one click a frame, none lost.
        { false, [true, false, true, false], [(true, false, true), (true, false, true), (false, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EventsReachTheFramesInTheirOrder(bool heldBefore, bool[] events, (bool Down, bool Held, bool Up)[] frames)
    {
        var queue = new PointerButtonQueue();
        if (heldBefore)
        {
            queue.Add(true, Now);
            queue.Take(Now);
        }
        foreach (var down in events) queue.Add(down, Now);
        var seen = frames.Select(_ => queue.Take(Now)).Select(f => (f.Down, f.Held, f.Up)).ToArray();
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void AWaitingPressKeepsItsPosition()
    {
        var queue = new PointerButtonQueue();
        queue.Add(true, new Vector2(1f, 1f));
        queue.Add(false, new Vector2(2f, 2f));
        queue.Add(true, new Vector2(3f, 3f));
        Assert.Equal(new Vector2(2f, 2f), queue.Take(Now).At);
        Assert.Equal(Now, queue.Take(Now).At);
    }

    [Fact]
    public void TheShippedWindowLibraryLetsTheButtonEventsBeHooked()
    {
        // Loads the window library the way the game does.
        _ = Raylib_cs.Raylib.GetMousePosition();
        Assert.True(WindowSystem.Found);
    }
}
