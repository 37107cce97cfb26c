/*
 * Draws an arc by laying points on a beam line copied from a prefab, again in each physics step.
 * With IsActiveCaster set, the arc ends at EnforcedDestination and is shown or hidden through
 * SetActive by its owner. Otherwise a sphere cast along the slowly turning forward finds the end,
 * and the arc hides itself while nothing is hit within beamLength. The beam is made once, by Start
 * or by an earlier SetActive.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A wobbling lightning arc: from its position to a point set from outside (a shock trap aims it at a target), or
/// along its turning forward to the first obstacle.
/// </summary>
public sealed class SimpleLightningController : Component
{
    public bool IsActiveCaster { get; set; }
    public Vector3 EnforcedDestination { get; set; }
    public GameObject? beamLineRendererPrefab;
    public GameObject? beam;
    public BeamLine? line;
    public bool isActive = true;
    public bool hasSpawned;
    public Vector3 rotationOverTime;
    public float beamLength = 3f;
    public float beamWobble = 1f;
    public float textureScrollSpeed;
    public float textureLengthScale = 1f;

    protected override void Start()
    {
        if (GameLinks.Current.Level() is null) return;
        SpawnBeam();
        SetActive(false);
    }

    public void SpawnBeam()
    {
        if (hasSpawned) return;
        // Set before the prefab check, so a missing prefab is tried once only; line then stays
        // null and FixedUpdate does nothing. RemoveBeam leaves the flag set, so a removed beam is
        // not made again.
        hasSpawned = true;
        if (beamLineRendererPrefab is null) return;
        beam = GameObject.Instantiate(beamLineRendererPrefab, Transform.Position, Transform.Rotation, Transform);
        line = beam.GetComponent<BeamLine>();
    }

    public void SetActive(bool activeStatus)
    {
        isActive = activeStatus;
        if (!hasSpawned) SpawnBeam();
        line?.SetVisible(activeStatus);
    }

    public void RemoveBeam()
    {
        beam?.Destroy();
        beam = null;
        line = null;
    }

    protected override void OnDisable() => SetActive(false);

    protected override void OnDestroy() => beam?.Destroy();

    protected override void FixedUpdate()
    {
        // Only a caster stops here when hidden. A self-aiming arc must keep casting, since a new
        // hit is what shows it again.
        if (line is null || (IsActiveCaster && !isActive)) return;
        Transform.LocalRotation *= MathX.FromEuler(rotationOverTime * Time.FixedDeltaTime);
        var p = Transform.Position;
        Vector3 destination;
        if (IsActiveCaster) destination = EnforcedDestination;
        else if (Physics.SphereCast(p, LaserBeamController.CastRadius, Transform.Forward, out var hit, beamLength, LaserBeamController.ObstacleMask, QueryTriggerInteraction.Ignore))
            destination = hit.Point;
        else
        {
            SetActive(false);
            return;
        }
        if (!isActive) SetActive(true);
        LaserBeamController.LayPoints(line.Points, p, destination, beamWobble, LaserBeamController.Jitter);
        // Tiling follows the arc's length so that the texture is not stretched: a length of 6 with
        // a scale of 2 gives 3.
        line.TextureTiling = Vector3.Distance(p - LaserBeamController.BackOffset * Transform.Forward, destination) / textureLengthScale;
        line.TextureOffset -= Time.DeltaTime * textureScrollSpeed;
    }
}
