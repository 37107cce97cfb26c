using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace FOW;

/// <summary>
/// A sight source. Each refresh casts a fan of rays, refines the gaps between neighbours whose outline jumps or
/// turns, bisects towards the exact edges and publishes the outline to the fog world. The geometry (single rays,
/// the first fan, the eye, the plane) comes from the concrete revealer. Nothing is allocated per refresh.
/// </summary>
public abstract partial class FogOfWarRevealer : Component
{
    public const string DoubleRegisterMessage = "Tried to double register revealer";
    public const string SegmentBufferFullMessage = "Sight Segment buffer is full! Increase Maximum Segments per Revealer on Fog Of War World!";
    public const int DefaultCommandsPerJob = 32;

    public float ViewRadius = 15f;
    public float SoftenDistance = 3f;
    public float ViewAngle = 360f;
    public float UnobscuredRadius = 1f;
    public float Opacity = 1f;
    public bool AddCorners = true;
    public float RevealHiderInFadeOutZonePercentage = 0.5f;
    public float EyeOffset;
    public float VisionHeight = 3f;
    public float VisionHeightSoftenDistance = 1.5f;
    public int ObstacleMask;
    public float RaycastResolution = 0.5f;
    public bool ResolveEdge = true;
    public int MaxEdgeResolveIterations = 10;
    public int NumExtraIterations = 4;
    public int NumExtraRaysOnIteration = 3;
    public int IterationRayCount;
    public float MaxAcceptableEdgeAngleDifference = 0.005f;
    public float EdgeDstThreshold = 0.1f;
    public float DoubleHitMaxAngleDelta = 15f;
    public bool StartRevealerAsStatic;

    public bool StaticRevealer { get; private set; }
    public int FogOfWarID { get; internal set; }
    public int IndexID { get; internal set; }
    public bool IsRegistered { get; private set; }
    public CircleStruct CircleStruct;
    protected Transform CachedTransform = null!;

    public SightSegment[] ViewPoints { get; private set; } = [];
    public int NumberOfPoints { get; private set; }
    public float[] EdgeAngles { get; private set; } = [];
    public Vector2[] EdgeNormals { get; private set; } = [];
    public float[] Angles { get; private set; } = [];
    public float[] Radii { get; private set; } = [];
    public bool[] AreHits { get; private set; } = [];
    public HashSet<FogOfWarHider> HidersSeen { get; } = new();

    protected Vector3 EyePosition;
    protected float RayDistance;
    protected int NumSteps;
    /// <summary>Whether this refresh already dropped a view point: the log's once-only check takes a lock, so it is asked once a refresh.</summary>
    bool bufferFullThisRefresh;
    protected float AngleStep;
    public bool CircleIsComplete { get; private set; }
    protected Vector2 center;
    protected float heightPos;
    protected Vector2 RotatedNormal;

    public bool Initialized { get; private set; }
    protected int FirstIterationStepCount;
    public SightIteration? FirstIteration { get; private set; }
    protected bool[] FirstIterationConditions = [];
    protected int CommandsPerJob = DefaultCommandsPerJob;
    CalculateNextPoints PointsJob;
    ConditionCalculations FirstIterationConditionsJob;

    readonly Stack<SightIteration> SubIterations = new();
    readonly List<SightIteration> refinement = new();
    float cosMaxTurn;
    /// <summary>Rays queued for one batch: their angles, and after <see cref="RayCastMany"/> what they saw.</summary>
    protected float[] BatchAngles = [];
    protected SightRay[] BatchRays = [];
    protected int BatchCount;
    int[] batchNode = [];
    int[] batchSlot = [];
    float[] bisectHalf = [];
    float[] bisectAngle = [];
    bool[] bisecting = [];
    readonly Stack<SightIteration> InUseIterations = new();

    protected static FogOfWarWorld? World => FogOfWarWorld.instance;

    protected override void OnEnable() => RegisterRevealer();

    protected override void OnDisable()
    {
        DeregisterRevealer();
        Cleanup();
    }

    protected override void OnDestroy() => Cleanup();

    /// <summary>Joins the active world, or waits for the next one; publishes its sight at once.</summary>
    public void RegisterRevealer()
    {
        CachedTransform = Transform;
        SetRevealerAsStatic(StartRevealerAsStatic);
        NumberOfPoints = 0;
        var state = FogState.Current;
        if (World is not { } world)
        {
            if (!state.RevealersToRegister.Contains(this)) state.RevealersToRegister.Add(this);
            return;
        }
        if (IsRegistered)
        {
            Log.Info(DoubleRegisterMessage);
            return;
        }
        var capacity = world.MaxPossibleSegmentsPerRevealer;
        if (ViewPoints.Length != capacity)
        {
            ViewPoints = new SightSegment[capacity];
            EdgeAngles = new float[capacity];
            EdgeNormals = new Vector2[capacity];
            Angles = new float[capacity];
            Radii = new float[capacity];
            AreHits = new bool[capacity];
            bisectHalf = new float[capacity];
            bisectAngle = new float[capacity];
            bisecting = new bool[capacity];
        }
        var id = world.RegisterRevealer(this);
        if (id < 0) return;
        IsRegistered = true;
        FogOfWarID = id;
        CircleStruct = default;
        LineOfSightPhase1();
        LineOfSightPhase2();
    }

    public void DeregisterRevealer()
    {
        if (World is not { } world)
        {
            FogState.Current.RevealersToRegister.Remove(this);
            return;
        }
        if (!IsRegistered) return;
        foreach (var hider in HidersSeen.ToArray()) hider.RemoveObserver(this);
        HidersSeen.Clear();
        IsRegistered = false;
        world.DeRegisterRevealer(this);
    }

    void Cleanup()
    {
        Initialized = false;
        if (FirstIteration is not null)
        {
            FirstIteration.DisposeStruct();
            FirstIteration = null;
            FirstIterationConditions = [];
            foreach (var sub in SubIterations) sub.DisposeStruct();
            SubIterations.Clear();
            InUseIterations.Clear();
        }
        CleanupRevealer();
    }

    public void SetRevealerAsStatic(bool IsStatic)
    {
        if (IsRegistered && World is { } world && IsStatic != StaticRevealer)
            world.numDynamicRevealers += IsStatic ? -1 : 1;
        StaticRevealer = IsStatic;
    }

    void InitRevealer(int StepCount, float angleStep)
    {
        if (FirstIteration is not null) Cleanup();
        Array.Clear(ViewPoints);
        FirstIterationStepCount = StepCount;
        FirstIteration = new SightIteration();
        FirstIteration.InitializeStruct(StepCount);
        IterationRayCount = NumExtraRaysOnIteration + 2;
        PointsJob = new CalculateNextPoints(FirstIteration, angleStep);
        FirstIterationConditions = new bool[StepCount];
        FirstIterationConditionsJob = new ConditionCalculations(FirstIteration, FirstIterationConditions);
        Initialized = true;
        _InitRevealer(StepCount);
    }

    /// <summary>First half of a refresh: the first fan goes out; its results are read in <see cref="LineOfSightPhase2"/>.</summary>
    public void LineOfSightPhase1()
    {
        EdgeDstThreshold = Math.Max(EdgeDstThreshold, 0.001f);
        CommandsPerJob = DefaultCommandsPerJob;
        CircleIsComplete = MathF.Abs(ViewAngle - 360f) <= 1e-6f * MathF.Max(MathF.Abs(ViewAngle), 360f);
        EyePosition = GetEyePosition();
        RayDistance = ViewRadius + (World is { UsingSoftening: true } ? SoftenDistance : 0f);
        NumberOfPoints = 0;
        bufferFullThisRefresh = false;
        NumSteps = Math.Max(2, (int)MathF.Ceiling(ViewAngle * RaycastResolution));
        AngleStep = ViewAngle / (NumSteps - 1);
        if (!Initialized || FirstIteration is null || FirstIteration.Length != NumSteps) InitRevealer(NumSteps, AngleStep);
        PointsJob.AngleStep = AngleStep;
        var firstAngle = (360f - GetEuler() + 90f) % 360f - ViewAngle / 2f;
        IterationOne(NumSteps, firstAngle, AngleStep);
        FirstIterationConditionsJob.DoubleHitMaxAngleDelta = DoubleHitMaxAngleDelta;
        cosMaxTurn = MathF.Cos(DoubleHitMaxAngleDelta * Deg2Rad);
        FirstIterationConditionsJob.EdgeDstThreshold = EdgeDstThreshold;
        FirstIterationConditionsJob.AddCorners = AddCorners;
    }

    /// <summary>Second half: waits for the first fan, refines, closes the outline, finds the edges and publishes.</summary>
    public void LineOfSightPhase2()
    {
        if (FirstIteration is null) return;
        CompleteIterationOne();
        for (var i = 0; i < NumSteps; i++) PointsJob.Execute(i);
        for (var i = 0; i < NumSteps; i++) FirstIterationConditionsJob.Execute(i);

        var first = FirstIteration;
        AddRay(first, 0, 0f);
        BuildRefinement();
        SortData(0, 0);
        while (InUseIterations.Count > 0) SubIterations.Push(InUseIterations.Pop());

        // With no ray hitting anything the refinement leaves only the first point; a middle vertex keeps the
        // outline a fan rather than a line back onto itself.
        if (NumberOfPoints == 1 && !ViewPoints[0].DidHit)
        {
            var single = ViewPoints[0];
            AddViewPoint(false, single.Radius, single.Angle + ViewAngle / 2f, -EdgeAngles[0], Vector2.Zero, Vector2.Zero, Vector2.Zero);
        }

        var last = NumSteps - 1;
        if (CircleIsComplete)
        {
            if ((first.Hits[last] || first.Hits[0]) && Vector2.Distance(first.NextPoints[last], first.Points[0]) > 0.05f) AddRay(first, last, 0f);
            AddRay(first, 0, 0f);
        }
        else AddRay(first, last, 0f);

        if (ResolveEdge) FindEdges();
        ApplyData();
    }

    void AddRay(SightIteration it, int i, float step) =>
        AddViewPoint(it.Hits[i], it.Distances[i], it.RayAngles[i], step, it.Normals[i], it.Points[i], it.Directions[i]);

    /// <summary>
    /// Builds the refinement level by level: every gap that is an edge at one level gets its sub-iteration, and
    /// the new rays of a whole level go out as one batch. What the rays see does not depend on the order they
    /// are cast in, so the tree is the one a depth-first refinement would build.
    /// </summary>
    void BuildRefinement()
    {
        refinement.Clear();
        refinement.Add(FirstIteration!);
        FirstIteration!.Step = AngleStep;
        var levelStart = 0;
        for (var level = 0; level < NumExtraIterations; level++)
        {
            var levelEnd = refinement.Count;
            BatchCount = 0;
            for (var n = levelStart; n < levelEnd; n++)
            {
                var node = refinement[n];
                var subStep = node.Step / (IterationRayCount - 1);
                for (var i = 0; i < node.Length - 1; i++)
                {
                    node.Children[i] = -1;
                    if (!IsEdgeAt(node, n, i)) continue;
                    node.Children[i] = refinement.Count;
                    refinement.Add(Iterate(node.RayAngles[i], subStep, node, i));
                }
            }
            if (BatchCount == 0) break;
            RayCastMany(BatchCount);
            for (var b = 0; b < BatchCount; b++)
            {
                var sub = refinement[batchNode[b]];
                var k = batchSlot[b];
                ref var ray = ref BatchRays[b];
                sub.SetRay(k, ray);
                sub.NextPoints[k] = NextPoint(ray.point, ray.distance, ray.direction, ray.normal, sub.SinStep, sub.CosStep);
            }
            levelStart = levelEnd;
        }
    }

    bool IsEdgeAt(SightIteration node, int nodeIndex, int i) =>
        nodeIndex == 0 ? FirstIterationConditions[i + 1] : IsEdge(node, i, cosMaxTurn, EdgeDstThreshold, AddCorners);

    /// <summary>Walks the refinement in angle order: the pairs that are still edges at the deepest level become view points.</summary>
    void SortData(int nodeIndex, int iterationNumber)
    {
        var iteration = refinement[nodeIndex];
        if (iteration.Length < 2) return;
        for (var i = 0; i < iteration.Length - 1; i++)
        {
            if (!IsEdgeAt(iteration, nodeIndex, i)) continue;
            if (iterationNumber != NumExtraIterations)
            {
                if (iteration.Children[i] >= 0) SortData(iteration.Children[i], iterationNumber + 1);
            }
            else
            {
                // Ray i searches its edge towards larger angles, ray i + 1 towards smaller ones.
                AddRay(iteration, i, -iteration.Step);
                AddRay(iteration, i + 1, iteration.Step);
            }
        }
    }

    /// <summary>A sub-iteration between ray <paramref name="PrevIterStartIndex"/> and the next: its ends copied, its inner rays queued.</summary>
    SightIteration Iterate(float initialAngle, float angleStep, SightIteration PreviousIteration, int PrevIterStartIndex)
    {
        var sub = GetSubIteration();
        InUseIterations.Push(sub);
        sub.Step = angleStep;
        CopyRay(PreviousIteration, PrevIterStartIndex, sub, 0);
        (sub.SinStep, sub.CosStep) = MathF.SinCos(angleStep * Deg2Rad);
        sub.NextPoints[0] = NextPoint(sub.Points[0], sub.Distances[0], sub.Directions[0], sub.Normals[0], sub.SinStep, sub.CosStep);
        var lastIndex = IterationRayCount - 1;
        CopyRay(PreviousIteration, PrevIterStartIndex + 1, sub, lastIndex);
        sub.NextPoints[lastIndex] = PreviousIteration.NextPoints[PrevIterStartIndex + 1];
        for (var i = 1; i < lastIndex; i++) QueueRay(initialAngle + i * angleStep, refinement.Count, i);
        return sub;
    }

    void QueueRay(float angle, int node, int slot)
    {
        if (BatchCount == BatchAngles.Length)
        {
            var size = Math.Max(64, BatchAngles.Length * 2);
            Array.Resize(ref BatchAngles, size);
            Array.Resize(ref BatchRays, size);
            Array.Resize(ref batchNode, size);
            Array.Resize(ref batchSlot, size);
        }
        BatchAngles[BatchCount] = angle;
        batchNode[BatchCount] = node;
        batchSlot[BatchCount] = slot;
        BatchCount++;
    }

    static void CopyRay(SightIteration from, int i, SightIteration to, int j)
    {
        to.RayAngles[j] = from.RayAngles[i];
        to.Hits[j] = from.Hits[i];
        to.Distances[j] = from.Distances[i];
        to.Points[j] = from.Points[i];
        to.Directions[j] = from.Directions[i];
        to.Normals[j] = from.Normals[i];
    }

    SightIteration GetSubIteration()
    {
        if (SubIterations.Count > 0 && SubIterations.Peek().Length == IterationRayCount) return SubIterations.Pop();
        var sub = new SightIteration();
        sub.InitializeStruct(IterationRayCount);
        return sub;
    }

    void AddViewPoint(bool hit, float distance, float angle, float step, Vector2 normal, Vector2 point, Vector2 dir)
    {
        if (NumberOfPoints == ViewPoints.Length)
        {
            // Once per game: a crowded view overflows every frame, and an error a frame would flood the log.
            if (!bufferFullThisRefresh) Log.ErrorOnce(SegmentBufferFullMessage, SegmentBufferFullMessage);
            bufferFullThisRefresh = true;
            return;
        }
        ViewPoints[NumberOfPoints] = new SightSegment(distance, angle, hit, point, dir);
        EdgeAngles[NumberOfPoints] = -step;
        EdgeNormals[NumberOfPoints] = normal;
        NumberOfPoints++;
    }

    /// <summary>
    /// Bisects every view point towards its edge. Each point's search is sequential, but the points search side by
    /// side: round j casts the j-th test ray of every point still searching as one batch.
    /// </summary>
    void FindEdges()
    {
        if (MaxEdgeResolveIterations <= 0) return;
        for (var k = 0; k < NumberOfPoints; k++)
        {
            bisectHalf[k] = EdgeAngles[k] / 2f;
            bisectAngle[k] = ViewPoints[k].Angle + bisectHalf[k];
            bisecting[k] = true;
        }
        for (var j = 0; j < MaxEdgeResolveIterations; j++)
        {
            BatchCount = 0;
            for (var k = 0; k < NumberOfPoints; k++)
                if (bisecting[k]) QueueRay(bisectAngle[k], k, 0);
            if (BatchCount == 0) return;
            RayCastMany(BatchCount);
            for (var b = 0; b < BatchCount; b++)
            {
                var k = batchNode[b];
                var move = MovesOnto(k, ref BatchRays[b]) ? 1f : -1f;
                bisectHalf[k] /= 2f;
                if (MathF.Abs(bisectHalf[k]) < MaxAcceptableEdgeAngleDifference || j + 1 >= MaxEdgeResolveIterations) bisecting[k] = false;
                else bisectAngle[k] += bisectHalf[k] * move;
            }
        }
    }

    /// <summary>Whether the test ray still meets the surface of view point k where the point predicts it; if so the point moves onto it.</summary>
    bool MovesOnto(int k, ref SightRay ray)
    {
        ref var vp = ref ViewPoints[k];
        var n = EdgeNormals[k];
        RotatedNormal = new Vector2(-n.Y, n.X);
        var local = AngleBetweenVector2(RotatedNormal, -vp.Direction);
        if (vp.DidHit != ray.hit || MathF.Abs(AngleBetweenVector2(n, ray.normal)) > DoubleHitMaxAngleDelta) return false;
        var theta = bisectAngle[k] - vp.Angle;
        var predicted = vp.Point + RotatedNormal * (vp.Radius * MathF.Sin(theta * Deg2Rad) / MathF.Sin((180f - (theta + local)) * Deg2Rad));
        if (Vector2.DistanceSquared(ray.point, predicted) >= EdgeDstThreshold) return false;
        vp.Angle = bisectAngle[k];
        vp.Radius = ray.distance;
        EdgeNormals[k] = ray.normal;
        vp.Point = ray.point;
        return true;
    }

    void ApplyData()
    {
        for (var k = 0; k < NumberOfPoints; k++)
        {
            ref var vp = ref ViewPoints[k];
            Angles[k] = vp.Angle;
            AreHits[k] = vp.DidHit;
            if (!vp.DidHit) vp.Radius = MathF.Min(vp.Radius, ViewRadius);
            Radii[k] = vp.Radius;
        }
        if (CircleIsComplete && NumberOfPoints > 0) Angles[NumberOfPoints - 1] += 360f;
        SetCenterAndHeight();
        CircleStruct = new CircleStruct
        {
            CircleOrigin = center,
            NumSegments = NumberOfPoints,
            CircleHeight = heightPos,
            UnobscuredRadius = UnobscuredRadius,
            CircleRadius = ViewRadius,
            CircleFade = SoftenDistance,
            VisionHeight = VisionHeight,
            HeightFade = VisionHeightSoftenDistance,
            Opacity = Opacity,
        };
        World?.UpdateCircle(FogOfWarID, CircleStruct, NumberOfPoints, Angles, Radii, AreHits);
    }

    public void RevealHiders() => _RevealHiders();
    public bool TestPoint(Vector3 point) => _TestPoint(point);
    public Vector3 Get3Dfrom2D(Vector2 twoD) => _Get3Dfrom2D(twoD);

    protected abstract void _RevealHiders();
    protected abstract bool _TestPoint(Vector3 point);
    protected abstract void SetCenterAndHeight();
    protected abstract float GetEuler();
    protected abstract Vector3 GetEyePosition();
    public abstract Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal);
    public abstract float AngleBetweenVector2(Vector3 _vec1, Vector3 _vec2);
    protected abstract void _InitRevealer(int StepCount);
    protected abstract void CleanupRevealer();
    /// <summary>Casts the first fan into <see cref="FirstIteration"/>: angles, hits, distances, points, directions, normals.</summary>
    protected abstract void IterationOne(int NumSteps, float firstAngle, float angleStep);
    /// <summary>Waits for the first fan's rays and finishes converting them.</summary>
    protected abstract void CompleteIterationOne();
    /// <summary>Casts one ray now.</summary>
    protected abstract void RayCast(float angle, ref SightRay ray);

    /// <summary>Casts the first <paramref name="count"/> queued rays of <see cref="BatchAngles"/> into <see cref="BatchRays"/>, as <see cref="RayCast"/> would.</summary>
    protected virtual void RayCastMany(int count)
    {
        for (var i = 0; i < count; i++) RayCast(BatchAngles[i], ref BatchRays[i]);
    }
    protected abstract Vector3 _Get3Dfrom2D(Vector2 twoD);
}
