using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Zombies;

/// <summary>
/// Little flakes drifting up from a sleeping zombie's head. Once told to stop it sends no new flake and removes
/// itself when the last one has drifted away.
/// </summary>
public sealed class ZombieSleepMarker : Engine.Core.Component
{
    const int Flakes = 3;
    const float Rise = 0.9f;
    const float Period = 2.1f;

    readonly Transform[] flakes = new Transform[Flakes];
    float time;
    float stoppedAt = -1f;

    public bool IsEmitting => stoppedAt < 0f;

    /// <summary>Stops new flakes; the marker goes once the ones in the air are gone.</summary>
    public void StopAndDestroyWhenDone()
    {
        if (IsEmitting) stoppedAt = time;
    }

    public static ZombieSleepMarker Create(Transform anchor)
    {
        var go = new GameObject("Sleep Marker", anchor);
        go.Transform.LocalPosition = Vector3.Zero;
        return go.AddComponent<ZombieSleepMarker>();
    }

    protected override void Awake()
    {
        for (var i = 0; i < Flakes; i++)
        {
            var flake = new GameObject("Flake", Transform);
            var shape = flake.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Box;
            shape.Size = new Vector3(0.12f, 0.12f, 0.02f);
            shape.Color = new Color(0.85f, 0.9f, 1f);
            shape.Emission = new Color(0.25f, 0.3f, 0.4f);
            flakes[i] = flake.Transform;
        }
        Place();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        Place();
        if (!IsEmitting && time - stoppedAt >= Period) GameObject.Destroy();
    }

    void Place()
    {
        for (var i = 0; i < Flakes; i++)
        {
            var phase = (time / Period + i / (float)Flakes) % 1f;
            var born = time - phase * Period;
            var show = IsEmitting || born < stoppedAt;
            flakes[i].GameObject.SetActive(show);
            var size = 0.6f + 0.6f * phase;
            flakes[i].SetLocalPose(new Vector3(0.25f * phase + 0.08f * MathF.Sin(phase * 9f), 0.25f + Rise * phase, 0f),
                MathX.FromEuler(0f, 0f, 45f * phase), new Vector3(size));
        }
    }
}
