/*
 * Animates the practice dummy from its health component. Build hangs the body shapes on one pivot
 * at the root's origin; each LateUpdate then checks for a new hit, kicks a spring, and turns the
 * pivot by the spring's angle, in degrees. Zero health moves the spring's rest angle from upright
 * to lying, so falling and standing up need no code of their own.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>The dummy's straw body: it rocks away from each hit, flashes, and lies down while it is down.</summary>
public sealed class TargetDummyLook : Component
{
    const float FlashTime = 0.1f;

    public Transform? pivot;
    public readonly List<ShapeRenderer> parts = new();

    TargetDummyHealth? health;
    float tilt;
    float tiltVelocity;
    Vector3 tiltAxis = Vector3.UnitX;
    /// <summary>
    /// Starts equal to the health's own initial hit time, so no kick comes before the first hit.
    /// </summary>
    float lastSeenHit = float.NegativeInfinity;

    public void Build(Transform root, Color color)
    {
        var go = new GameObject("Dummy Pivot", root);
        pivot = go.Transform;
        parts.Add(Part(go, PrimitiveShape.Capsule, new Vector3(0.8f, 0.6f, 0.8f), new Vector3(0, 0.95f, 0), color));
        parts.Add(Part(go, PrimitiveShape.Sphere, new Vector3(0.5f), new Vector3(0, 1.75f, 0), color));
        parts.Add(Part(go, PrimitiveShape.Cylinder, new Vector3(0.9f, 0.04f, 0.9f), new Vector3(0, 1.05f, 0), new Color(0.75f, 0.15f, 0.12f)));
        parts.Add(Part(go, PrimitiveShape.Cylinder, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0, 0.1f, 0), new Color(0.3f, 0.22f, 0.15f)));
    }

    static ShapeRenderer Part(GameObject go, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var part = go.AddComponent<ShapeRenderer>();
        part.Shape = shape;
        part.Size = size;
        part.Offset = offset;
        part.Color = color;
        return part;
    }

    protected override void Start() => health = GetComponent<TargetDummyHealth>();

    protected override void LateUpdate()
    {
        if (health is null || pivot is null) return;
        var dt = Time.DeltaTime;
        if (health.LastHitTime > lastSeenHit)
        {
            lastSeenHit = health.LastHitTime;
            var push = MathX.Flat(health.LastHitVelocity);
            // A purely vertical hit has no flat direction, and normalising its zero cross product
            // would give an invalid axis; the old axis stays and no kick is added.
            if (push.LengthSquared() > 1e-6f)
            {
                // For a push along +Z the axis is +X, and a positive angle tips the top towards
                // +Z, the way the shot flies.
                tiltAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, push));
                tiltVelocity += 140f;
            }
        }
        var down = health.Health <= 0;
        var target = down ? 85f : 0f;
        // A damped spring: hits rock the dummy, it settles back upright.
        tiltVelocity += ((target - tilt) * 90f - tiltVelocity * 10f) * dt;
        // The new velocity is used here. From rest, one kick of 140 degrees a second peaks at
        // roughly 8 degrees before the spring pulls back.
        tilt += tiltVelocity * dt;
        pivot.LocalRotation = Quaternion.CreateFromAxisAngle(tiltAxis, tilt * MathX.Deg2Rad);
        var flash = Time.GameTime - health.LastHitTime < FlashTime;
        foreach (var part in parts) part.Emission = flash ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.Clear;
    }
}
