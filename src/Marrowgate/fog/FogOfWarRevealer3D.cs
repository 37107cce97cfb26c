/*
 * Casts sight rays through the physics engine on a chosen fog plane and decides which hiders and
 * points the revealer can see. The first fan takes three steps: _InitRevealer sizes the arrays,
 * IterationOne schedules the batch on workers, and CompleteIterationOne waits for it and fills
 * FirstIteration. Later rays go through RayCast or RayCastMany, which have their results before
 * they return. Visibility runs apart from the fan: _RevealHiders and _TestPoint refresh
 * EyePosition and ForwardVectorCached, and the tests they call read those cached values.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace FOW;

/// <summary>
/// The revealer of a 3D world: the fog plane's mapping, the eye, single rays through the physics engine, the first
/// fan as one batch of rays on worker threads, and the test of which hiders it sees.
/// </summary>
public sealed class FogOfWarRevealer3D : FogOfWarRevealer
{
    const float MissDistance = 9.536743e-7f;

    /// <summary>
    /// One ray's command, hit and direction share an index in these three arrays. The scheduled job
    /// uses them while iterationOnePending is true, so don't replace them before it completes.
    /// </summary>
    RaycastCommand[] RaycastCommandsNative = [];
    RaycastHit[] RaycastHits = [];
    Vector3[] Vector3Directions = [];
    RaycastBatchJob IterationOneJobHandle;
    bool iterationOnePending;
    RaycastHit RayHit;
    Vector3 hiderPosition;
    Vector3 ForwardVectorCached;

    static GamePlane Plane => FogOfWarWorld.instance?.gamePlane ?? GamePlane.XZ;
    static bool Is2D => FogOfWarWorld.instance?.is2D ?? false;

    /// <summary>Fog-plane coordinates of a 3D vector.</summary>
    public static Vector2 GetVector2D(Vector3 vector) => FogOfWarWorld.PlanePosition(vector, Is2D, Plane);

    static float NormalAxis(Vector3 p) => Plane switch { GamePlane.XY => p.Z, GamePlane.ZY => p.X, _ => p.Y };

    static Vector3 WithNormalAxis(Vector3 p, float value) => Plane switch
    {
        GamePlane.XY => p with { Z = value },
        GamePlane.ZY => p with { X = value },
        _ => p with { Y = value },
    };

    /// <summary>The 3D direction of a fog-plane angle in degrees.</summary>
    public static Vector3 DirectionOf(float degrees, GamePlane plane)
    {
        // Angle 0 lies on the fog plane's first axis and 90 on its second. On XZ, 0 gives (1, 0,
        // 0) and 90 gives about (0, 0, 1); on ZY the first axis is Z, so 0 gives (0, 0, 1).
        var (s, c) = MathF.SinCos(degrees * Deg2Rad);
        return plane switch
        {
            GamePlane.XY => new Vector3(c, s, 0f),
            GamePlane.ZY => new Vector3(0f, s, c),
            _ => new Vector3(c, 0f, s),
        };
    }

    public Vector3 GetForward() => Plane == GamePlane.XZ ? Transform.Forward : Transform.Up;

    protected override Vector3 GetEyePosition() => Transform.Position + FogOfWarWorld.UpVector * EyeOffset;

    protected override float GetEuler()
    {
        var plane = Plane;
        if (plane == GamePlane.XZ) return Transform.EulerAngles.Y;
        // On the other planes the heading is the up vector flattened into the plane and measured
        // from world up. If it points almost straight out of the plane, the zero vector makes
        // SignedAngle return 0.
        var up = Transform.Up;
        var projected = plane == GamePlane.XY ? new Vector3(up.X, up.Y, 0f) : new Vector3(0f, up.Y, up.Z);
        projected = projected.Length() > 1e-5f ? Vector3.Normalize(projected) : Vector3.Zero;
        return SignedAngle(Vector3.UnitY, projected, FogOfWarWorld.UpVector);
    }

    static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (d < 1e-15f) return 0f;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f)) * 57.29578f;
        // The arccosine has no side, so the cross product's direction along the axis supplies the
        // sign. From (0, 1, 0) to (1, 0, 0) about (0, 0, -1) the cross product is (0, 0, -1),
        // which agrees with the axis and gives +90.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Local angles are turned by the revealer's rotation about the plane's normal axis.</summary>
    public override Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal)
        {
            var euler = Transform.EulerAngles;
            angleInDegrees += Plane switch { GamePlane.XY => euler.Z, GamePlane.ZY => euler.X, _ => euler.Y };
        }
        return DirectionOf(angleInDegrees, Plane);
    }

    public override float AngleBetweenVector2(Vector3 _vec1, Vector3 _vec2) => AngleBetweenVector2(GetVector2D(_vec1), GetVector2D(_vec2));

    public float DistBetweenVectors(Vector3 _vec1, Vector3 _vec2) => Vector2.Distance(GetVector2D(_vec1), GetVector2D(_vec2));

    protected override void SetCenterAndHeight()
    {
        center = GetVector2D(EyePosition);
        heightPos = NormalAxis(EyePosition);
    }

    protected override Vector3 _Get3Dfrom2D(Vector2 pos)
    {
        var own = Transform.Position;
        return Plane switch
        {
            GamePlane.XY => new Vector3(pos.X, pos.Y, own.Z),
            GamePlane.ZY => new Vector3(own.X, pos.Y, pos.X),
            _ => new Vector3(pos.X, own.Y, pos.Y),
        };
    }

    protected override void RayCast(float angle, ref SightRay ray)
    {
        var d = DirFromAngle(angle, true);
        ray.angle = angle;
        ray.direction = GetVector2D(d);
        if (Physics.Raycast(EyePosition, d, out RayHit, RayDistance, ObstacleMask))
            ray.SetData(true, GetVector2D(RayHit.Point), RayHit.Distance, GetVector2D(RayHit.Normal), ray.direction);
        else
            ray.SetData(false, GetVector2D(Transform.Position) + ray.direction * RayDistance, RayDistance, -ray.direction, ray.direction);
    }

    readonly List<RaycastCommand> batchCommands = new();
    RaycastHit[] batchHits = [];
    Vector3[] batchDirections = [];

    /// <summary>The refinement's and bisection's rays of one round as one batch, read as single rays are.</summary>
    protected override void RayCastMany(int count)
    {
        // Both arrays grow together and at least double, so later rounds seldom allocate: 100
        // slots and 120 rays give 200. Entries past count may be left from an earlier round and
        // aren't read.
        if (batchHits.Length < count)
        {
            var size = Math.Max(count, batchHits.Length * 2);
            batchHits = new RaycastHit[size];
            batchDirections = new Vector3[size];
        }
        batchCommands.Clear();
        for (var i = 0; i < count; i++)
        {
            var d = DirFromAngle(BatchAngles[i], true);
            batchDirections[i] = d;
            batchCommands.Add(new RaycastCommand(EyePosition, d, RayDistance, ObstacleMask, QueryTriggerInteraction.UseGlobal));
        }
        // A round is a few hundred rays at most: handing them to workers costs more than casting them here.
        Physics.RaycastBatch(batchCommands, batchHits, minCommandsPerJob: Math.Max(1, count));
        var own = GetVector2D(Transform.Position);
        for (var i = 0; i < count; i++)
        {
            ref var ray = ref BatchRays[i];
            ray.angle = BatchAngles[i];
            ray.direction = GetVector2D(batchDirections[i]);
            ref var hit = ref batchHits[i];
            if (hit.IsHit) ray.SetData(true, GetVector2D(hit.Point), hit.Distance, GetVector2D(hit.Normal), ray.direction);
            else ray.SetData(false, own + ray.direction * RayDistance, RayDistance, -ray.direction, ray.direction);
        }
    }

    protected override void _InitRevealer(int StepCount)
    {
        CleanupRevealer();
        RaycastCommandsNative = new RaycastCommand[StepCount];
        RaycastHits = new RaycastHit[StepCount];
        Vector3Directions = new Vector3[StepCount];
    }

    protected override void CleanupRevealer()
    {
        // Workers may still be writing to RaycastHits, so wait before letting the arrays go. With
        // the flag cleared, a second call has nothing to wait for.
        if (iterationOnePending) IterationOneJobHandle.Complete();
        iterationOnePending = false;
        RaycastCommandsNative = [];
        RaycastHits = [];
        Vector3Directions = [];
    }

    protected override void IterationOne(int NumSteps, float firstAngle, float angleStep)
    {
        // Needs FirstIteration set and arrays of at least NumSteps entries from _InitRevealer.
        // Angles are stored now, the other results in CompleteIterationOne. With firstAngle 45 and
        // angleStep 2, ray 3 gets 51 degrees.
        var angles = FirstIteration!.RayAngles;
        var plane = Plane;
        for (var i = 0; i < NumSteps; i++)
        {
            var angle = firstAngle + angleStep * i;
            angles[i] = angle;
            var direction = DirectionOf(angle, plane);
            Vector3Directions[i] = direction;
            RaycastCommandsNative[i] = new RaycastCommand(EyePosition, direction, RayDistance, ObstacleMask, QueryTriggerInteraction.UseGlobal);
        }
        // One job: the engine's batch gains little from more workers, and waking them for a fan of a few hundred
        // rays cost three times what casting them in one job does.
        IterationOneJobHandle = Physics.ScheduleRaycastBatch(RaycastCommandsNative, RaycastHits, NumSteps);
        iterationOnePending = true;
    }

    protected override void CompleteIterationOne()
    {
        if (!iterationOnePending) return;
        IterationOneJobHandle.Complete();
        iterationOnePending = false;
        var it = FirstIteration!;
        for (var i = 0; i < NumSteps; i++)
        {
            var result = RaycastHits[i];
            Vector3 point, normal;
            if (MathF.Abs(result.Distance) <= MissDistance)
            {
                it.Hits[i] = false;
                it.Distances[i] = RayDistance;
                // The end of a miss is worked out from EyePosition as it is now, so the eye must
                // still be where IterationOne cast from.
                point = EyePosition + Vector3Directions[i] * RayDistance;
                normal = -Vector3Directions[i];
            }
            else
            {
                it.Hits[i] = true;
                it.Distances[i] = result.Distance;
                point = result.Point;
                normal = result.Normal;
            }
            it.Points[i] = GetVector2D(point);
            it.Directions[i] = Normalized(GetVector2D(Vector3Directions[i]));
            // Flattening shortens a tilted normal: (0.6, 0.8, 0) on XZ becomes (0.6, 0) and is
            // stretched back to (1, 0). A normal square to the plane becomes zero instead of NaN.
            it.Normals[i] = Normalized(GetVector2D(normal));
        }
    }

    static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 1e-20f ? Vector2.Normalize(v) : Vector2.Zero;

    public void SetHiderPosition(Vector3 point, Vector3 eyePosition) => hiderPosition = WithNormalAxis(point, NormalAxis(eyePosition));

    float HiderRange()
    {
        // Softening widens the range by a share of the fade zone: ViewRadius 10, share 0.5 and
        // SoftenDistance 4 give 12. UsingSoftening is set by the world's UpdateMaterialProperties;
        // without a world nothing is added.
        var range = ViewRadius + (FogOfWarWorld.instance is { UsingSoftening: true } ? RevealHiderInFadeOutZonePercentage * SoftenDistance : 0f);
        return range;
    }

    protected override void _RevealHiders()
    {
        EyePosition = GetEyePosition();
        ForwardVectorCached = GetForward();
        var range = MathF.Max(HiderRange(), UnobscuredRadius);
        var hiders = FogState.Current.HidersList;
        for (var i = 0; i < hiders.Count; i++)
        {
            var hider = hiders[i];
            // Subtracting the hider's sample spread keeps large hiders whose position is out of
            // range but whose edge may not be. At distance 12 with spread 3, diff is 9 and passes
            // a range of 10.
            var diff = DistBetweenVectors(hider.Position, EyePosition) - hider.MaxDistBetweenSamplePoints;
            var seen = diff <= range && CanSeeHider(hider);
            // A negative UnobscuredRadius makes a blind zone around the eye. The sum equals the
            // distance plus half the spread: at radius -2, distance 1 and spread 1 it is 1.5,
            // below 2, so the hider is dropped even if a ray reached it.
            if (UnobscuredRadius < 0f && diff + 1.5f * hider.MaxDistBetweenSamplePoints < -UnobscuredRadius) seen = false;
            if (seen && !HidersSeen.Contains(hider))
            {
                HidersSeen.Add(hider);
                hider.AddObserver(this);
            }
            else if (!seen && HidersSeen.Remove(hider)) hider.RemoveObserver(this);
            // Revealing or hiding may switch objects whose hiders leave the list; stay on the next unvisited one.
            if (i < hiders.Count && hiders[i] != hider) i--;
        }
    }

    bool CanSeeHider(FogOfWarHider hider)
    {
        foreach (var sample in hider.SamplePoints ?? [])
            if (sample.IsLive() && CanSeeHiderSamplePoint(sample.Transform.Position)) return true;
        return false;
    }

    /// <summary>One sample point passes when it lies in the cone and is not walled off, or close enough to sense through walls.</summary>
    public bool CanSeeHiderSamplePoint(Vector3 samplePoint)
    {
        var d = DistBetweenVectors(samplePoint, EyePosition);
        // The cheap angle test comes first, so points outside the cone cost no raycast. ViewAngle
        // 90 admits 45 degrees to either side. View range isn't tested here; _RevealHiders does
        // that for the hider as a whole.
        if (MathF.Abs(AngleBetweenVector2(samplePoint - EyePosition, ForwardVectorCached)) <= ViewAngle / 2f && Unblocked(samplePoint, d)) return true;
        // This is the full 3D distance, so height counts here, unlike in the fog-plane distance
        // above.
        return Vector3.Distance(samplePoint, EyePosition) <= UnobscuredRadius + SoftenDistance;
    }

    /// <summary>Whether nothing in <see cref="FogOfWarRevealer.ObstacleMask"/> lies between the eye and the point, level with the eye.</summary>
    bool Unblocked(Vector3 point, float distance)
    {
        // Moving the point level with the eye keeps the ray parallel to the plane, so the
        // fog-plane distance is its right length. A point at the eye gives no direction to cast in
        // and counts as unblocked.
        SetHiderPosition(point, EyePosition);
        var towards = hiderPosition - EyePosition;
        if (distance <= 1e-5f || towards.LengthSquared() <= 1e-10f) return true;
        return !Physics.Raycast(EyePosition, towards, distance, ObstacleMask);
    }

    protected override bool _TestPoint(Vector3 point)
    {
        var range = HiderRange();
        EyePosition = GetEyePosition();
        ForwardVectorCached = GetForward();
        var d = DistBetweenVectors(point, EyePosition);
        // Inside UnobscuredRadius the range and cone tests are skipped, but obstacles still block.
        // The negated comparison below also rejects an angle that is NaN.
        if (d >= UnobscuredRadius)
        {
            if (d >= range) return false;
            if (!(MathF.Abs(AngleBetweenVector2(point - EyePosition, ForwardVectorCached)) < ViewAngle / 2f)) return false;
        }
        return Unblocked(point, d);
    }
}
