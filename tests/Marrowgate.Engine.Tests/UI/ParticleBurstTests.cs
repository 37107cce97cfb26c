/*
 * Checks that a UIParticleBurst sends its icons to the target and reports their arrivals, so that
 * a payout can be shared among them. Emit creates the icons, Step moves them on, and
 * OnParticleFinished runs on arrival, when the listener may read LiveCount.
 */
using System.Numerics;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class ParticleBurstTests : UITest
{
    [Fact]
    public void EveryIconArrivesOnceAndASharedPayoutAddsUp()
    {
        var canvas = MakeCanvas();
        var target = MakeRect(canvas, "CashRow", 800, 50, 100, 100);
        var burst = MakeRect(canvas, "Burst", 0, 0, 1, 1).AddComponent<UIParticleBurst>();
        burst.Target = target;
        var pending = 3.2;
        var credited = 0.0;
        var arrivals = 0;
        burst.OnParticleFinished += () =>
        {
            arrivals++;
            // Sharing out what is still pending, not the starting sum, makes the shares add up to
            // 3.2. Zero live icons takes the whole rest and avoids a division by zero.
            var share = burst.LiveCount == 0 ? pending : pending / burst.LiveCount;
            pending -= share;
            credited += share;
        };

        burst.Emit(4, new Vector2(540, 960));
        Assert.Equal(4, burst.LiveCount);
        Assert.Equal(4, burst.Particles.Count);
        Step();
        Assert.All(burst.Particles, p => Assert.True(Vector2.Distance(p.Position, new Vector2(540, 960)) <= burst.SpreadRadius));

        Step(120);
        Assert.Equal(4, arrivals);
        Assert.Equal(0, burst.LiveCount);
        Assert.Empty(burst.Particles);
        Assert.Equal(3.2, credited, 10);
        Assert.Equal(0.0, pending, 10);
    }

    [Fact]
    public void IconsHeadForTheTarget()
    {
        var canvas = MakeCanvas();
        var burst = MakeRect(canvas, "Burst", 0, 0, 1, 1).AddComponent<UIParticleBurst>();
        burst.TargetPoint = new Vector2(900, 100);
        burst.Stagger = 0;
        burst.Emit(1, new Vector2(540, 960));
        // Stopping at 95% of the flight keeps the icon in the list, since finished ones are
        // removed. It started about 932 away and must now be within 233.
        Step((int)((burst.SpreadTime + burst.FlightTime * 0.95f) * 60));
        var icon = Assert.Single(burst.Particles);
        var start = Vector2.Distance(new Vector2(540, 960), burst.TargetPoint);
        Assert.True(Vector2.Distance(icon.Position, burst.TargetPoint) < start / 4, $"at {icon.Position}");
        Assert.True(icon.Progress > 0.9f);
    }
}
