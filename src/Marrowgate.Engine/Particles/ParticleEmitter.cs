using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Particles;

/// <summary>What an emitter does with its object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Deactivate }

/// <summary>
/// A headless particle emitter: a burst when it plays and a steady rate while it emits, each particle leaving along
/// the emitter's forward within a cone, pulled by gravity, and growing, shrinking and changing colour over its life.
/// Particles live in a fixed array made when the object wakes, so a steady frame allocates nothing; the host draws
/// the enabled emitters' particles each frame. Steps on game time.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles made at once when it starts playing.</summary>
    public int Burst;
    /// <summary>Particles made per second while it emits.</summary>
    public float Rate;
    /// <summary>Seconds it emits after starting; 0 or less emits until stopped.</summary>
    public float Duration;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;
    public float Speed = 1f;
    /// <summary>Half-angle in degrees of the cone round the emitter's forward (+z) the particles leave in; 180 is every way.</summary>
    public float Spread;
    /// <summary>Particles start anywhere within a disc of this radius across the emitter's forward (0: at its centre).</summary>
    public float Radius;
    /// <summary>Pull downward (−y) in units per second squared.</summary>
    public float Gravity;
    /// <summary>Width of a particle at birth and at death, in world units.</summary>
    public float StartSize = 0.2f, EndSize = 0.2f;
    /// <summary>Colour and alpha at birth and at death, blended over the particle's life.</summary>
    public Color StartColor = Color.White, EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>Particles keep their world place as the emitter moves (true), or ride along with it (false).</summary>
    public bool WorldSpace = true;
    /// <summary>Drawn by adding light (sparks, glows) rather than over what is behind (smoke, blood).</summary>
    public bool Additive;
    /// <summary>Plays from the start whenever the object is switched on, so a copy taken again begins afresh.</summary>
    public bool PlayOnEnable = true;
    /// <summary>The most particles alive at once; further ones are not made.</summary>
    public int MaxParticles = 64;
    public ParticleStopAction StopAction;
    /// <summary>The seed of the emitter's own random sequence, so a run of the game repeats, particles included.</summary>
    public uint Seed = 1;

    /// <summary>One live particle: where (in world or emitter space), how fast, and how old.</summary>
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age;
    }

    Particle[] particles = [];
    int count;
    float elapsed, owed;
    int pendingBurst;
    uint random;

    /// <summary>Whether it is emitting (its duration not yet over and not stopped).</summary>
    public bool IsEmitting { get; private set; }
    /// <summary>Whether it emits, is about to burst or still has particles.</summary>
    public bool IsPlaying => IsEmitting || count > 0 || pendingBurst > 0;
    public int ParticleCount => count;

    protected internal override void Awake()
    {
        particles = new Particle[Math.Max(MaxParticles, 0)];
        random = Seed == 0 ? 1u : Seed;
    }

    protected internal override void OnEnable()
    {
        EnabledComponents<ParticleEmitter>.Enabled(this);
        if (!PlayOnEnable) return;
        Clear();
        Play();
    }

    protected internal override void OnDisable() => EnabledComponents<ParticleEmitter>.Disabled(this);

    /// <summary>
    /// Starts emitting from the beginning: the burst at the next step (where the object stands by then, so a copy
    /// placed after it is switched on bursts in its new place), then the rate for the duration. Live particles stay.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        elapsed = 0f;
        owed = 0f;
        pendingBurst = Burst;
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        count = 0;
        pendingBurst = 0;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds, then makes the new ones (which start at age 0).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        var pull = new Vector3(0f, -Gravity * dt, 0f);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
        }
        for (; pendingBurst > 0; pendingBurst--) Emit();
        if (IsEmitting)
        {
            var emitting = Duration > 0f ? MathF.Min(dt, MathF.Max(Duration - elapsed, 0f)) : dt;
            elapsed += dt;
            owed += Rate * emitting;
            // A hair below 1, so frame times that add up to a whole particle in sums of floats still make it.
            while (owed >= 1f - 1e-4f)
            {
                owed -= 1f;
                Emit();
            }
            if (Duration > 0f && elapsed >= Duration - 1e-6f) IsEmitting = false;
        }
        if (!IsPlaying && StopAction == ParticleStopAction.Deactivate) GameObject.SetActive(false);
    }

    void Emit()
    {
        if (count >= particles.Length) return;
        var direction = ConeDirection();
        var start = Radius > 0f ? DiscPoint() * Radius : Vector3.Zero;
        ref var p = ref particles[count++];
        p.Age = 0f;
        if (WorldSpace)
        {
            p.Position = Transform.Position + Vector3.Transform(start, Transform.Rotation);
            p.Velocity = Vector3.Transform(direction, Transform.Rotation) * Speed;
        }
        else
        {
            p.Position = start;
            p.Velocity = direction * Speed;
        }
    }

    /// <summary>A direction within the cone round +z, even over the cap of the sphere the cone cuts.</summary>
    Vector3 ConeDirection()
    {
        if (Spread <= 0f) return Vector3.UnitZ;
        var cosMax = MathF.Cos(MathF.Min(Spread, 180f) * MathX.Deg2Rad);
        var z = 1f - NextUnit() * (1f - cosMax);
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var angle = NextUnit() * MathF.Tau;
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }

    /// <summary>A point evenly within the unit disc of the x-y plane.</summary>
    Vector3 DiscPoint()
    {
        var r = MathF.Sqrt(NextUnit());
        var angle = NextUnit() * MathF.Tau;
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), 0f);
    }

    /// <summary>A number in [0, 1) from the emitter's own xorshift sequence.</summary>
    float NextUnit()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    /// <summary>The i-th live particle's world position, colour and width now.</summary>
    public (Vector3 Position, Color Color, float Size) GetParticle(int index)
    {
        var p = particles[index];
        var t = Lifetime > 0f ? Math.Clamp(p.Age / Lifetime, 0f, 1f) : 1f;
        var position = WorldSpace ? p.Position : Transform.TransformPoint(p.Position);
        var color = new Color(
            StartColor.R + (EndColor.R - StartColor.R) * t,
            StartColor.G + (EndColor.G - StartColor.G) * t,
            StartColor.B + (EndColor.B - StartColor.B) * t,
            StartColor.A + (EndColor.A - StartColor.A) * t);
        return (position, color, StartSize + (EndSize - StartSize) * t);
    }

    /// <summary>The enabled emitters of the loaded scenes, for the host to draw.</summary>
    public static IReadOnlyList<ParticleEmitter> AllEnabled => EnabledComponents<ParticleEmitter>.All;
}
