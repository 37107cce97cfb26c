using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Cameras;

/// <summary>
/// Updates a host's virtual cameras and brains once per frame after the late step, by game time, and keeps the
/// running shake impulses.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    // A value in the list, so a shake per hit adds nothing for the collector.
    struct Impulse(float amplitude, float frequency, float duration)
    {
        public readonly float Amplitude = amplitude, Frequency = frequency, Duration = duration;
        public float Elapsed;
    }

    readonly List<VirtualCamera> cameras = new();
    readonly List<CameraBrain> brains = new();
    readonly List<Impulse> impulses = new();
    long enableCounter;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal void Register(VirtualCamera camera)
    {
        camera.EnabledOrder = ++enableCounter;
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!brains.Contains(brain)) brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => brains.Remove(brain);

    /// <summary>Starts a shake on every brain; overlapping shakes add up.</summary>
    public void AddImpulse(float amplitude, float frequency, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f) || !float.IsFinite(amplitude) || !float.IsFinite(duration)) return;
        impulses.Add(new Impulse(amplitude, float.IsFinite(frequency) ? MathF.Max(frequency, 0f) : 0f, duration));
    }

    /// <summary>The enabled camera a brain shows: highest priority, then the one enabled last.</summary>
    public VirtualCamera? LiveCamera()
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledOrder > best.EnabledOrder)) best = c;
        }
        return best;
    }

    /// <summary>The summed shake offset now, in view axes (x right, y up).</summary>
    public Vector3 ShakeNow()
    {
        var sum = Vector3.Zero;
        foreach (var i in impulses)
        {
            var envelope = 1f - i.Elapsed / i.Duration;
            if (envelope <= 0f) continue;
            var phase = 2f * MathF.PI * i.Frequency * i.Elapsed;
            sum += i.Amplitude * envelope * new Vector3(MathF.Sin(phase + 0.5f), MathF.Sin(phase * 1.31f + 1.9f), 0f);
        }
        return sum;
    }

    public override void LateFrameStep()
    {
        var dt = Host.Clock.DeltaTime;
        // By index from the end: a camera or brain may switch itself off during its own update.
        for (var k = cameras.Count - 1; k >= 0; k--)
            if (k < cameras.Count && cameras[k].IsActiveAndEnabled) cameras[k].UpdateState(dt);
        var live = LiveCamera();
        var shake = ShakeNow();
        for (var k = brains.Count - 1; k >= 0; k--)
            if (k < brains.Count && brains[k].IsActiveAndEnabled) brains[k].UpdateView(live, shake, dt);
        for (var k = impulses.Count - 1; k >= 0; k--)
        {
            var impulse = impulses[k];
            impulse.Elapsed += dt;
            if (impulse.Elapsed >= impulse.Duration) impulses.RemoveAt(k);
            else impulses[k] = impulse;
        }
    }
}
