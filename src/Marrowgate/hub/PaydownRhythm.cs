using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The rhythm of a hub pay-down while the survivor stands on it: the interval between payments moves from its first
/// value towards its last as the survivor stays, and each time the interval has passed every price line may send one
/// payment. A line that sends nothing restarts the wait, so the other lines slow down while it is starved.
/// </summary>
public static class PaydownRhythm
{
    /// <param name="interval">The interval now; moved towards <paramref name="delays"/>.Y.</param>
    /// <param name="delay">Time gathered towards the next payment.</param>
    /// <param name="amount">What line i would send now; 0 or less sends nothing.</param>
    /// <param name="launch">Sends line i's payment of the amount.</param>
    public static void Step(ref float interval, ref float delay, Vector2 delays, float acceleration, float dt, int lines, Func<int, int> amount, Action<int, int> launch)
    {
        interval = MathX.MoveTowards(interval, delays.Y, acceleration * dt);
        delay += dt;
        while (interval < delay)
        {
            var launched = false;
            for (var i = 0; i < lines; i++)
            {
                var sent = amount(i);
                if (sent <= 0)
                {
                    delay = 0f;
                    continue;
                }
                launch(i, sent);
                launched = true;
            }
            delay -= interval;
            if (!launched) break;
        }
    }
}
