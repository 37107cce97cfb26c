using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Particles;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Player;

/// <summary>
/// The particle looks of the fight: sparks and tracers at the muzzle, blood where a shot lands, embers of a blast, a burst
/// at a death, the open exit's aura, the sparkle of coins, the motes of a rarity beam and the camera's confetti.
/// </summary>
public static class ParticleEffects
{
    /// <summary>Hot sparks thrown forward from the muzzle for a moment.</summary>
    public static ParticleEmitter MuzzleSparks(GameObject flash) => Add(flash, new ParticleEmitter
    {
        Burst = 7, Lifetime = 0.06f, Speed = 10f, Spread = 18f, StartSize = 0.22f, EndSize = 0.04f,
        StartColor = new Color(1f, 0.92f, 0.55f, 1f), EndColor = new Color(1f, 0.45f, 0.1f, 0f), Additive = true, MaxParticles = 8, Seed = 11,
    });

    /// <summary>Drops thrown back along the shot and falling, drawn over what is behind them.</summary>
    public static ParticleEmitter BloodSpray(GameObject blood) => Add(blood, new ParticleEmitter
    {
        Burst = 9, Lifetime = 0.34f, Speed = 3.2f, Spread = 55f, Gravity = 14f, StartSize = 0.2f, EndSize = 0.08f,
        StartColor = new Color(0.6f, 0.04f, 0.04f, 1f), EndColor = new Color(0.3f, 0.02f, 0.02f, 0.2f), MaxParticles = 10, Seed = 23,
    });

    /// <summary>Embers flung every way from a blast, falling as they cool.</summary>
    public static ParticleEmitter Embers(GameObject blast) => Add(blast, new ParticleEmitter
    {
        Burst = 26, Lifetime = 0.6f, Speed = 6f, Spread = 180f, Gravity = 9f, StartSize = 0.45f, EndSize = 0.08f,
        StartColor = new Color(1f, 0.8f, 0.35f, 1f), EndColor = new Color(0.9f, 0.25f, 0.05f, 0f), Additive = true, MaxParticles = 28, Seed = 37,
    });

    /// <summary>A puff of dark drops and dust where an enemy falls, let loose by its death.</summary>
    public static GameObject DeathBurst(Transform enemy)
    {
        var go = new GameObject("Death Burst", enemy);
        go.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        go.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        go.SetActive(false);
        Add(go, new ParticleEmitter
        {
            Burst = 16, Lifetime = 0.55f, Speed = 3.5f, Spread = 70f, Gravity = 10f, StartSize = 0.3f, EndSize = 0.1f,
            StartColor = new Color(0.5f, 0.05f, 0.04f, 1f), EndColor = new Color(0.25f, 0.22f, 0.2f, 0f), MaxParticles = 16,
            StopAction = ParticleStopAction.Deactivate, Seed = 41,
        });
        return go;
    }

    /// <summary>Motes rising from the open exit's ring, glowing, so the way out shows across the room.</summary>
    public static ParticleEmitter ExitAura(Transform ring, float radius)
    {
        var go = new GameObject("Exit Motes", ring);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        go.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return Add(go, new ParticleEmitter
        {
            Rate = 18f, Lifetime = 1.5f, Speed = 1.4f, Spread = 12f, Radius = radius, StartSize = 0.4f, EndSize = 0.1f,
            StartColor = new Color(0.55f, 1f, 0.6f, 0.9f), EndColor = new Color(0.9f, 1f, 0.5f, 0f), Additive = true, MaxParticles = 32, Seed = 53,
        });
    }

    /// <summary>A few fast glowing streaks shot straight ahead from the muzzle, so the line of fire reads.</summary>
    public static ParticleEmitter Tracer(Transform flash)
    {
        var go = new GameObject("Tracer", flash);
        return Add(go, new ParticleEmitter
        {
            Burst = 2, Lifetime = 0.07f, Speed = 55f, Spread = 1.5f, StartSize = 0.16f, EndSize = 0.1f,
            StartColor = new Color(1f, 0.95f, 0.7f, 1f), EndColor = new Color(1f, 0.8f, 0.4f, 0.4f), Additive = true, MaxParticles = 4, Seed = 59,
        });
    }

    /// <summary>Small glints that flare and vanish around a coin lying on the ground.</summary>
    public static ParticleEmitter CoinSparkle(Transform coin, Color color)
    {
        var go = new GameObject("Sparkle", coin);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        return Add(go, new ParticleEmitter
        {
            Rate = 3f, Lifetime = 0.45f, Speed = 0.3f, Spread = 180f, Radius = 0.2f, StartSize = 0.2f, EndSize = 0f,
            StartColor = new Color(1f, 1f, 0.9f, 1f), EndColor = new Color(color.R, color.G, color.B, 0f), Additive = true, MaxParticles = 4, Seed = 61,
        });
    }

    /// <summary>Motes of the rarity's colour rising up a beam, so a settled item shows from across the room.</summary>
    public static ParticleEmitter BeamMotes(Transform beam, Color color)
    {
        var go = new GameObject("Beam Motes", beam);
        go.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        return Add(go, new ParticleEmitter
        {
            Rate = 8f, Lifetime = 1.3f, Speed = 1.6f, Spread = 6f, Radius = 0.14f, StartSize = 0.2f, EndSize = 0.05f,
            StartColor = new Color(color.R, color.G, color.B, 0.9f), EndColor = new Color(color.R, color.G, color.B, 0f), Additive = true, MaxParticles = 12, Seed = 67,
        });
    }

    /// <summary>Confetti colours: one burst of each from the same spot, so the shower is many-coloured.</summary>
    static readonly Color[] ConfettiColors = [new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.8f, 1f), new(0.5f, 1f, 0.4f)];

    /// <summary>
    /// A shower of paper thrown up in front of the view and falling, off until played: switching it on again replays
    /// every burst of its children.
    /// </summary>
    public static GameObject Confetti(Transform view)
    {
        var go = new GameObject("Confetti", view);
        go.Transform.LocalPosition = new Vector3(0f, -1.5f, 6f);
        go.Transform.LocalRotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        go.SetActive(false);
        for (var i = 0; i < ConfettiColors.Length; i++)
        {
            var color = ConfettiColors[i];
            Add(new GameObject("Confetti " + i, go.Transform), new ParticleEmitter
            {
                Burst = 24, Lifetime = 1.6f, Speed = 7f, Spread = 40f, Gravity = 6f, Radius = 0.5f, StartSize = 0.16f, EndSize = 0.12f,
                StartColor = color, EndColor = new Color(color.R, color.G, color.B, 0f), MaxParticles = 24, Seed = 71u + (uint)i,
            });
        }
        return go;
    }

    static ParticleEmitter Add(GameObject go, ParticleEmitter emitter) => (ParticleEmitter)go.AddComponent(emitter);
}
