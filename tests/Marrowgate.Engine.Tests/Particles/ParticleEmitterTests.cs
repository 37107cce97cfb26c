/*
 * Checks a particle emitter by attaching it to an object, advancing the engine by a counted number
 * of fixed steps and reading the particles back. Make puts the emitter into the scene and the
 * inherited Step drives it, so a test sets up its emitter first and steps afterwards. The expected
 * numbers rest on 60 steps a second and on a particle having age zero at the end of the step that
 * makes it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Tests.Particles;

public class ParticleEmitterTests : HostTest
{
    /// <summary>
    /// The object gets its position before the emitter joins it, so the component starts out in its
    /// final place.
    /// </summary>
    ParticleEmitter Make(ParticleEmitter emitter, Vector3 at = default)
    {
        var go = new GameObject("Emitter");
        go.Transform.Position = at;
        return (ParticleEmitter)go.AddComponent(emitter);
    }

    static readonly Color Red = new(1f, 0f, 0f, 1f), FadedBlue = new(0f, 0f, 1f, 0f);

    /// <summary>
    /// The last two columns describe particle 0. In the rate row it appears at step 2 and is 58
    /// steps old after 60, so its alpha is 1 − 58/60 = 1/30. In the cap row it is 4 steps old after
    /// 5, hence 1 − 4/60.
    /// </summary>
    public static TheoryData<string, ParticleEmitter, int, int, Vector3, Color> Cases => new()
    {
        // The burst leaves at the first step; 30 steps later it is half way through its life and 1 unit out.
        { "a burst", new ParticleEmitter { Burst = 5, Speed = 2f, Lifetime = 1f }, 31, 5, new Vector3(0f, 0f, 1f), new Color(1f, 1f, 1f, 0.5f) },
        // Half a particle a frame: one every second frame, none old enough to die yet.
        { "a rate", new ParticleEmitter { Rate = 30f, Speed = 0f, Lifetime = 1f }, 60, 30, Vector3.Zero, new Color(1f, 1f, 1f, 1f / 30f) },
        // Speed gained each step before the move: 10/3600 × (1 + 2 + … + 30) below the start.
        { "gravity", new ParticleEmitter { Burst = 1, Speed = 0f, Gravity = 10f, Lifetime = 2f }, 31, 1, new Vector3(0f, -10f / 3600f * 465f, 0f), new Color(1f, 1f, 1f, 0.75f) },
        { "colour over life", new ParticleEmitter { Burst = 2, Speed = 0f, Lifetime = 1f, StartColor = Red, EndColor = FadedBlue }, 16, 2, Vector3.Zero, new Color(0.75f, 0f, 0.25f, 0.75f) },
        { "a short life", new ParticleEmitter { Burst = 4, Lifetime = 0.25f }, 31, 0, Vector3.Zero, Color.Clear },
        { "the cap", new ParticleEmitter { Burst = 10, Rate = 60f, MaxParticles = 6, Speed = 0f }, 5, 6, Vector3.Zero, new Color(1f, 1f, 1f, 1f - 4f / 60f) },
        { "a rate for a while", new ParticleEmitter { Rate = 60f, Duration = 0.25f, Speed = 0f, Lifetime = 5f }, 60, 15, Vector3.Zero, new Color(1f, 1f, 1f, 1f - 59f / 300f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AfterFixedStepsTheCountPositionAndColourAreAsWorkedOut(string name, ParticleEmitter template, int steps, int count, Vector3 position, Color color)
    {
        var emitter = Make(template);
        Step(steps);
        Assert.True(emitter.ParticleCount == count, $"{name}: {emitter.ParticleCount} particles");
        // There is no particle 0 to read here, so the position and colour in a row that expects
        // none are fillers.
        if (count == 0) return;
        var (at, tint, _) = emitter.GetParticle(0);
        Assert.True(Vector3.Distance(at, position) < 1e-3f, $"{name}: the first particle is at {at}");
        Assert.True(Math.Abs(tint.R - color.R) + Math.Abs(tint.G - color.G) + Math.Abs(tint.B - color.B) + Math.Abs(tint.A - color.A) < 1e-3f, $"{name}: its colour is {tint}");
    }

    [Fact]
    public void ParticlesLeaveWithinTheConeRoundTheEmittersForward()
    {
        var emitter = Make(new ParticleEmitter { Burst = 60, Spread = 30f, Speed = 1f, MaxParticles = 60 });
        emitter.Transform.Rotation = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // The first step makes the particles at the emitter's origin and the second moves them off
        // it; a position of zero length would normalize to NaN.
        Step(2);
        // The axis lies along +X, so the X of a unit direction is the cosine of its angle to the
        // axis. Rounding can carry it just past 1, where Acos gives NaN, hence the clamp.
        var angles = Enumerable.Range(0, emitter.ParticleCount)
            .Select(i => MathF.Acos(Math.Clamp(Vector3.Normalize(emitter.GetParticle(i).Position).X, -1f, 1f)) * MathX.Rad2Deg).ToList();
        Assert.Equal(60, angles.Count);
        Assert.All(angles, a => Assert.InRange(a, 0f, 30.01f));
        // Spread over the cone, not bunched on its axis.
        Assert.Contains(angles, a => a > 20f);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereMadeAndLocalOnesRideAlong()
    {
        var world = Make(new ParticleEmitter { Burst = 1, Speed = 0f, WorldSpace = true });
        var local = Make(new ParticleEmitter { Burst = 1, Speed = 0f, WorldSpace = false });
        Step();
        world.Transform.Position = local.Transform.Position = new Vector3(3f, 0f, 0f);
        Step();
        Assert.Equal(Vector3.Zero, world.GetParticle(0).Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), local.GetParticle(0).Position);
    }

    [Fact]
    public void StopEndsTheEmissionClearEmptiesItAndTheFinishedEmitterSwitchesItselfOff()
    {
        var emitter = Make(new ParticleEmitter { Rate = 60f, Lifetime = 0.5f, StopAction = ParticleStopAction.Deactivate });
        Step(10);
        Assert.Equal(10, emitter.ParticleCount);
        emitter.Stop();
        // A life of 0.5 s is 30 steps and the oldest particle is now 19 steps old, so an unchanged
        // count shows that Stop ends emission without removing living particles.
        Step(10);
        Assert.Equal(10, emitter.ParticleCount);
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Step();
        Assert.False(emitter.GameObject.ActiveSelf);
        // Switched on again it plays afresh.
        emitter.GameObject.SetActive(true);
        Assert.True(emitter.IsEmitting);
        Step(3);
        Assert.Equal(3, emitter.ParticleCount);
    }
}
