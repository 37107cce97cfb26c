using System.Numerics;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// The pointer button's presses and releases in the order the window reported them, handed to the engine a frame
/// at a time. Within one frame a press may be followed by its release (a quick click), which the engine takes as a
/// press then a release; a release followed by a press waits, press and all, for the next frame, because a frame
/// presses before it releases.
/// </summary>
internal sealed class PointerButtonQueue
{
    readonly Queue<(bool Down, Vector2 At)> events = new();
    bool held;

    public void Add(bool down, Vector2 at) => events.Enqueue((down, at));

    /// <summary>This frame's share of the events, and where the pointer was at the last of them (or now when none is left).</summary>
    public (bool Down, bool Held, bool Up, Vector2 At) Take(Vector2 now)
    {
        bool down = false, up = false;
        var at = now;
        if (events.TryPeek(out var first) && !first.Down)
        {
            events.Dequeue();
            up = held;
            held = false;
            at = first.At;
        }
        else if (events.TryDequeue(out var press))
        {
            down = true;
            held = true;
            at = press.At;
            if (events.TryPeek(out var next) && !next.Down)
            {
                events.Dequeue();
                up = true;
                held = false;
                at = next.At;
            }
        }
        return (down, held, up, events.Count == 0 ? now : at);
    }
}
