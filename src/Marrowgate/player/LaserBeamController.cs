using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A laser weapon's beam: a jittering line from the laser to the first obstacle along its forward, sparks at both
/// ends, and the weapon's damage zone stretched along it. Its weapon drives it every physics step.
/// </summary>
public sealed class LaserBeamController : Component
{
    public const float BackOffset = 1.5f;
    public const float CastRadius = 0.05f;
    public const int ObstacleMask = (1 << CombatPhysics.GroundLayer) | (1 << CombatPhysics.EnemyLayer) | (1 << CombatPhysics.SightWallLayer);

    /// <summary>The jitter's random source, made once so a beam step allocates nothing.</summary>
    public static readonly Func<float, float, float> Jitter = CombatRandom.Range;

    public GameObject? beamLineRendererPrefab;
    public GameObject? beamStartPrefab;
    public GameObject? beamEndPrefab;
    public Transform? colliderTransform;
    public GameObject? beamStart;
    public GameObject? beamEnd;
    public GameObject? beam;
    public BeamLine? line;
    public float beamLength = 100f;
    public float beamEndOffset;
    public float textureScrollSpeed;
    public float textureLengthScale = 1f;
    /// <summary>How far the inner points stray across the beam (1: up to a unit on each axis across it).</summary>
    public float beamJitter = 1f;
    public bool isActive = true;
    public bool hasSpawned;
    public bool hasInitialized;

    /// <summary>Where the beam ended at the last step.</summary>
    public Vector3 BeamEnd { get; private set; }

    protected override void Start()
    {
        if (GameLinks.Current.Level() is null) return;
        SpawnBeam();
        SetActive(false);
        hasInitialized = true;
    }

    public void SpawnBeam()
    {
        hasSpawned = true;
        if (beamLineRendererPrefab is null) return;
        if (beamStartPrefab is not null) beamStart = GameObject.Instantiate(beamStartPrefab, Transform.Position, Transform.Rotation);
        if (beamEndPrefab is not null) beamEnd = GameObject.Instantiate(beamEndPrefab, Transform.Position, Transform.Rotation);
        beamStart?.GetComponent<EffectGlow>()?.Stop();
        beamEnd?.GetComponent<EffectGlow>()?.Stop();
        beam = GameObject.Instantiate(beamLineRendererPrefab, Transform.Position, Transform.Rotation, Transform);
        line = beam.GetComponent<BeamLine>();
    }

    public void SetActive(bool activeStatus)
    {
        if (hasInitialized && activeStatus == isActive) return;
        isActive = activeStatus;
        if (activeStatus)
        {
            if (!hasSpawned) SpawnBeam();
            beamStart?.GetComponent<EffectGlow>()?.Play();
            beamEnd?.GetComponent<EffectGlow>()?.Play();
        }
        else
        {
            beamStart?.GetComponent<EffectGlow>()?.Stop();
            beamEnd?.GetComponent<EffectGlow>()?.Stop();
        }
        line?.SetVisible(activeStatus);
    }

    protected override void OnDisable() => SetActive(false);

    protected override void OnDestroy()
    {
        beamStart?.Destroy();
        beamEnd?.Destroy();
        beam?.Destroy();
    }

    /// <summary>One physics step of the beam; answers the collider it ended on.</summary>
    public Collider? OnFixedUpdate()
    {
        if (!isActive) return null;
        var p = Transform.Position;
        var forward = Transform.Forward;
        var back = p - BackOffset * forward;
        Collider? hitCollider = null;
        Vector3 e;
        if (Physics.SphereCast(back, CastRadius, forward, out var hit, beamLength, ObstacleMask, QueryTriggerInteraction.Ignore))
        {
            e = hit.Point - beamEndOffset * forward;
            hitCollider = hit.Collider;
        }
        else e = p + beamLength * forward;
        BeamEnd = e;

        if (line is not null) LayPoints(line.Points, p, e, beamJitter, Jitter);
        beamStart?.Transform.SetPositionAndRotation(p, Facing(e - p));
        beamEnd?.Transform.SetPositionAndRotation(e, Facing(p - e));

        var length = Vector3.Distance(back, e);
        if (colliderTransform.IsLive())
        {
            colliderTransform!.Position = back;
            colliderTransform.LocalScale = new Vector3(0.05f, 0.05f, length * 0.5f + 0.1f);
        }
        if (line is not null)
        {
            line.TextureTiling = length / textureLengthScale;
            line.TextureOffset -= Time.DeltaTime * textureScrollSpeed;
        }
        return hitCollider;
    }

    static Quaternion Facing(Vector3 direction) =>
        direction.LengthSquared() > 1e-10f ? MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitY) : Quaternion.Identity;

    /// <summary>
    /// The points of a beam from p to e: the inner ones spread along it and jittered across it (by
    /// <paramref name="wobble"/> on each world axis, less on an axis the beam runs along), the last one at e.
    /// </summary>
    public static void LayPoints(Vector3[] points, Vector3 p, Vector3 e, float wobble, Func<float, float, float> range)
    {
        var n = points.Length;
        var d = CombatMath.UnitOrZero(p - e);
        points[0] = p;
        for (var i = 1; i <= n - 2; i++)
        {
            var t = Math.Min(1f, i / (float)(n - 2));
            var jitter = new Vector3(
                range(-1f, 1f) * (1f - MathF.Abs(d.X)),
                range(-1f, 1f) * (1f - MathF.Abs(d.Y)),
                range(-1f, 1f) * (1f - MathF.Abs(d.Z)));
            points[i] = p + t * (e - p) + jitter * wobble;
        }
        points[n - 1] = e;
    }
}
