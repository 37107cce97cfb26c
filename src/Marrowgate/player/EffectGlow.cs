/*
 * Pulses the sizes of a set of shapes with a sine wave while playing, and disables their renderers
 * otherwise. Awake records each shape's resting size and Update scales from that record, so the
 * pulse never accumulates; shapes must therefore be listed before Awake runs.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>A flickering glow that shows while it plays (the sparks at a beam's ends, a weapon's flame).</summary>
public sealed class EffectGlow : Component
{
    public List<ShapeRenderer> shapes = new();
    public float flicker = 0.25f;
    public float rate = 18f;

    Vector3[] sizes = [];
    float phase;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        sizes = new Vector3[shapes.Count];
        for (var i = 0; i < shapes.Count; i++) sizes[i] = shapes[i].Size;
        Show(false);
    }

    public void Play()
    {
        IsPlaying = true;
        Show(true);
    }

    public void Stop()
    {
        IsPlaying = false;
        Show(false);
    }

    void Show(bool on)
    {
        foreach (var shape in shapes) shape.Enabled = on;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // With flicker 0.25, sizes swing between 0.75 and 1.25 of rest; the 1.7 offset keeps
        // neighbouring shapes out of step.
        phase += Time.DeltaTime * rate;
        for (var i = 0; i < shapes.Count; i++)
            shapes[i].Size = sizes[i] * (1f + flicker * MathF.Sin(phase + i * 1.7f));
    }
}
