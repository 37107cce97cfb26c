/*
 * Keeps revealers packed in positions 0 to _numRevealers - 1 and gives each a separate ID that
 * fixes its place in the circle and angle buffers; the index buffer maps position to ID.
 * Initialize claims the shared FogState, creates buffers and materials, then registers the
 * revealers that were waiting. Update drives their line of sight, and UpdateCircle uploads one
 * revealer's result under its ID. Cleanup deregisters them, puts them back in the waiting list and
 * gives up the claim, so a world enabled later picks them up.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace FOW;

/// <summary>
/// The hub of the fog of war: its settings, the registry of revealers, the buffers the fog is drawn from and the
/// fog material. Each frame it drives the revealers and asks for the fog texture to be refreshed. It initialises at
/// creation even while disabled, so the buffers exist before any revealer registers; it draws only while enabled.
/// </summary>
public sealed partial class FogOfWarWorld : Component
{
    public const string ShaderRoot = "Hidden/FullScreen/FOW";
    public const string FogTextureShader = ShaderRoot + "/FOW_RT";
    /// <summary>The platform's plain copy: the picture passes unchanged.</summary>
    public const string CopyShader = "Hidden/BlitCopy";

    public FogOfWarType FogType = FogOfWarType.Soft;
    public bool AllowBleeding;
    /// <summary>True exactly while <see cref="FogType"/> is soft; refreshed when material properties are applied.</summary>
    public bool UsingSoftening;
    public float EdgeSoftenDistance;
    public float UnobscuredSoftenDistance = 0.25f;
    public bool UseInnerSoften = true;
    public float InnerSoftenAngle = 5f;
    public FogOfWarFadeType FogFade = FogOfWarFadeType.Smoothstep;
    public FogOfWarBlendMode BlendType = FogOfWarBlendMode.Max;
    public float FogFadePower = 1f;
    public FogOfWarAppearance FogAppearance = FogOfWarAppearance.Solid_Color;
    public Color UnknownColor = new(0.35f, 0.35f, 0.35f, 1f);
    public float SaturationStrength;
    public float BlurStrength = 1f;
    public float BlurDistanceScreenPercentMin = 0.1f;
    public float BlurDistanceScreenPercentMax = 1f;
    public int BlurSamples = 6;
    public object? FogTexture;
    public Vector2 FogTextureTiling = Vector2.One;
    public float FogScrollSpeed;
    public float LineThickness = 0.1f;
    public FogSampleMode FOWSamplingMode = FogSampleMode.Pixel_Perfect;
    public bool UseRegrow;
    public float FogRegrowSpeed = 0.5f;
    public float InitialFogExplorationValue;
    public float MaxFogRegrowAmount = 0.3f;
    public int FowResX = 256;
    public int FowResY = 256;
    public bool UseConstantBlur = true;
    public int ConstantTextureBlurQuality = 2;
    public float ConstantTextureBlurAmount = 0.75f;
    public bool UseWorldBounds;
    public float WorldBoundsSoftenDistance = 1f;
    public float WorldBoundsInfluence = 1f;
    /// <summary>
    /// Change it through UpdateWorldBounds: assigning the field alone leaves the materials on the
    /// old bounds while GetBoundsVectorForShader already answers with the new ones.
    /// </summary>
    public Bounds WorldBounds = new(Vector3.Zero, Vector3.One);
    public bool UseMiniMap;
    public Color MiniMapColor = new(0.4f, 0.4f, 0.4f, 0.95f);
    public RawImage? UIImage;
    public float SightExtraAmount = 0.01f;
    public float MaxFogDistance = 10000f;
    public RevealerUpdateMode revealerMode = RevealerUpdateMode.Every_Frame;
    public int MaxNumRevealersPerFrame = 3;
    /// <summary>
    /// Sizes Revealers and the buffers in Initialize, yet RegisterRevealer and UpdateCircle compare
    /// against it on each call. Keep it unchanged while the world is active, or the checks admit
    /// slots the buffers do not have.
    /// </summary>
    public int MaxPossibleRevealers = 256;
    /// <summary>
    /// Also the spacing of revealers in the angle buffer, so it too must stay fixed while active:
    /// with 128, the segments of ID 3 start at 3 * 128 = 384.
    /// </summary>
    public int MaxPossibleSegmentsPerRevealer = 128;
    public bool is2D;
    public GamePlane gamePlane = GamePlane.XZ;

    public FogMaterial? FogOfWarMaterial { get; private set; }
    /// <summary>Renders the fog texture; exists only while the world maintains one.</summary>
    public FogMaterial? FowTextureMaterial { get; private set; }
    public RenderTexture? FOW_RT { get; private set; }
    public RenderTexture? FOW_REGROW_RT { get; private set; }
    public FogBuffer? IndicesBuffer { get; private set; }
    public FogBuffer? CircleBuffer { get; private set; }
    public FogBuffer? AnglesBuffer { get; private set; }
    public FogOfWarRevealer?[] Revealers { get; private set; } = [];
    /// <summary>Counts the fog-texture refreshes asked for; the renderer draws pass 1 (when regrowing) and pass 0 once per count.</summary>
    public int FogTextureFrame { get; private set; }

    int maxCones;
    int _numRevealers;
    internal int numDynamicRevealers;
    /// <summary>
    /// Position of the last dynamic revealer RefreshSome finished; the next rotation starts one
    /// past it.
    /// </summary>
    int currentIndex;
    ConeEdgeStruct[] anglesArray = [];
    /// <summary>
    /// IDs given up by DeRegisterRevealer, reused oldest first. Live and free IDs together fill the
    /// range from 0 without gaps, which is why a position can serve as a new ID when this list is
    /// empty.
    /// </summary>
    readonly List<int> deregisteredIDs = new();
    int numDeregistered;
    readonly int[] indiciesDataToSet = new int[1];
    readonly CircleStruct[] _circleDataToSet = new CircleStruct[1];

    static FogState State => FogState.Current;

    /// <summary>The active world, or none.</summary>
    public static FogOfWarWorld? instance => FogState.Current.Instance is { } w && w.IsAlive ? w : null;
    public static IReadOnlyList<FogOfWarHider> HidersList => State.HidersList;
    public static int NumHiders => State.NumHiders;
    public static IReadOnlyList<PartialHider> PartialHiders => State.PartialHiders;
    public static IReadOnlyList<FogOfWarRevealer> RevealersToRegister => State.RevealersToRegister;
    /// <summary>The fog plane's normal, set when the fog properties are initialised.</summary>
    public static Vector3 UpVector => State.UpVector;

    public int NumRevealers => _numRevealers;
    public int NumDynamicRevealers => numDynamicRevealers;
    public int CurrentIndex => currentIndex;
    public IReadOnlyList<int> DeregisteredIDs => deregisteredIDs;
    /// <summary>True while the world keeps a fog texture (for a minimap or for texture sampling).</summary>
    public bool MaintainsFogTexture => UseMiniMap || FOWSamplingMode is FogSampleMode.Texture or FogSampleMode.Both;

    protected override void Awake() => Initialize();
    protected override void OnEnable() => Initialize();
    protected override void OnDisable() => Cleanup();
    protected override void OnDestroy() => Cleanup();

    /// <summary>
    /// Awake and OnEnable both come here; the test for a live instance turns the second call, or a
    /// second world, into a no-op.
    /// </summary>
    void Initialize()
    {
        var state = State;
        if (state.Instance is { IsAlive: true }) return;
        state.Instance = this;

        maxCones = MaxPossibleRevealers * MaxPossibleSegmentsPerRevealer;
        Revealers = new FogOfWarRevealer?[MaxPossibleRevealers];
        _numRevealers = 0;
        numDynamicRevealers = 0;
        // The second argument is the element size in bytes: an int per position, 44 for a circle,
        // 12 for a segment's angle, length and cutShort. It must keep matching the structs passed
        // to SetData.
        IndicesBuffer = new FogBuffer(MaxPossibleRevealers, sizeof(int));
        CircleBuffer = new FogBuffer(MaxPossibleRevealers, 44);
        AnglesBuffer = new FogBuffer(maxCones, 12);
        anglesArray = new ConeEdgeStruct[MaxPossibleSegmentsPerRevealer];

        FogOfWarMaterial = new FogMaterial(ShaderRoot + "/SolidColor");
        FowTextureMaterial = null;
        // Comes before SetMaterialBounds and the registrations below, which skip this material
        // while it is null; created later, it would miss the bounds and the revealer count.
        if (MaintainsFogTexture)
        {
            FowTextureMaterial = new FogMaterial(FogTextureShader);
            CreateFogTexture();
            UpdateMaterialProperties(FowTextureMaterial);
            BindBuffers(FowTextureMaterial);
            FowTextureMaterial.EnableKeyword("IGNORE_HEIGHT");
        }
        SetFogShader();
        SetMaterialBounds();

        // Copied and cleared first, so the waiting list may change while the loop runs.
        // Registration comes last because it writes to the index buffer.
        var waiting = state.RevealersToRegister.ToArray();
        state.RevealersToRegister.Clear();
        foreach (var revealer in waiting)
            if (revealer.IsLive()) revealer.RegisterRevealer();
    }

    void Cleanup()
    {
        var state = State;
        // A world that is disabled and then destroyed gets here twice; the second call finds that
        // it is no longer the instance and leaves.
        if (state.Instance != this) return;
        var count = _numRevealers;
        // Relies on each DeregisterRevealer call leading to DeRegisterRevealer, which moves the
        // last revealer into the freed position, so position 0 holds the next one until none is
        // left. The count is taken beforehand because _numRevealers shrinks.
        for (var i = 0; i < count; i++)
        {
            if (Revealers[0] is not { } revealer) break;
            revealer.DeregisterRevealer();
            if (!state.RevealersToRegister.Contains(revealer)) state.RevealersToRegister.Add(revealer);
        }
        if (CircleBuffer is not null)
        {
            IndicesBuffer!.Release();
            CircleBuffer.Release();
            AnglesBuffer!.Release();
        }
        FOW_RT?.Release();
        FOW_REGROW_RT?.Release();
        state.Instance = null;
    }

    protected override void Update()
    {
        if (_numRevealers > 0)
        {
            switch (revealerMode)
            {
                case RevealerUpdateMode.Every_Frame: RefreshAll(); break;
                case RevealerUpdateMode.N_Per_Frame: RefreshSome(); break;
            }
        }
        if (MaintainsFogTexture) FogTextureFrame++;
    }

    /// <summary>
    /// Phase 1 runs for the whole set before any phase 2 starts; static revealers get just the
    /// hider test.
    /// </summary>
    void RefreshAll()
    {
        for (var i = 0; i < _numRevealers; i++)
        {
            var r = Revealers[i]!;
            r.RevealHiders();
            if (!r.StaticRevealer) r.LineOfSightPhase1();
        }
        for (var i = 0; i < _numRevealers; i++)
            if (Revealers[i] is { StaticRevealer: false } r) r.LineOfSightPhase2();
    }

    /// <summary>Refreshes the next few dynamic revealers in rotation; static ones on the way get only their hider test.</summary>
    void RefreshSome()
    {
        // Capped at the number of dynamic revealers so that both loops end and none is refreshed
        // twice in a frame; a zero or negative setting refreshes nothing.
        var count = Math.Clamp(MaxNumRevealersPerFrame, 0, numDynamicRevealers);
        if (count == 0) return;
        // A local cursor walks ahead for phase 1 and leaves currentIndex in place, so the second
        // loop retraces the same revealers for phase 2. With five revealers, position 1 static,
        // currentIndex 0 and count 3, both loops run their phase on 2, 3 and 4, and currentIndex
        // ends at 4.
        var slot = currentIndex;
        for (var visited = 0; visited < count;)
        {
            // The remainder wraps past the last position and also brings back into range a cursor
            // left too high by deregistrations.
            slot = (slot + 1) % _numRevealers;
            var r = Revealers[slot]!;
            r.RevealHiders();
            if (r.StaticRevealer) continue;
            r.LineOfSightPhase1();
            visited++;
        }
        for (var ran = 0; ran < count;)
        {
            currentIndex = (currentIndex + 1) % _numRevealers;
            var r = Revealers[currentIndex]!;
            if (r.StaticRevealer) continue;
            r.LineOfSightPhase2();
            ran++;
        }
    }

    /// <summary>
    /// Adds a revealer and returns its ID, or −1 when the registry is full: the buffers hold
    /// <see cref="MaxPossibleRevealers"/> and a further one would write past them.
    /// </summary>
    public int RegisterRevealer(FogOfWarRevealer newRevealer)
    {
        if (_numRevealers >= MaxPossibleRevealers)
        {
            Log.Error($"The fog of war holds at most {MaxPossibleRevealers} revealers; {newRevealer.GameObject.Name} is not registered.");
            return -1;
        }
        _numRevealers++;
        if (!newRevealer.StaticRevealer) numDynamicRevealers++;
        SetNumCircles();
        var position = _numRevealers - 1;
        Revealers[position] = newRevealer;
        var id = position;
        // A position may equal an ID still in use. With IDs 0, 1 and 2 registered and 0 removed,
        // the next revealer gets position 2 but must take the freed ID 0, as 2 is live.
        if (numDeregistered > 0)
        {
            numDeregistered--;
            id = deregisteredIDs[0];
            deregisteredIDs.RemoveAt(0);
        }
        newRevealer.IndexID = position;
        indiciesDataToSet[0] = id;
        IndicesBuffer!.SetData(indiciesDataToSet, 0, position, 1);
        return id;
    }

    /// <summary>
    /// Expects a registered revealer whose IndexID and FogOfWarID are as registration left them,
    /// and whose StaticRevealer is the value it was counted under.
    /// </summary>
    public void DeRegisterRevealer(FogOfWarRevealer toRemove)
    {
        deregisteredIDs.Add(toRemove.FogOfWarID);
        numDeregistered++;
        _numRevealers--;
        if (!toRemove.StaticRevealer) numDynamicRevealers--;
        // The last revealer fills the gap so that positions stay dense. Just its index entry is
        // rewritten; its circle and segments stay put because they are stored by ID.
        var last = Revealers[_numRevealers]!;
        if (last != toRemove)
        {
            Revealers[toRemove.IndexID] = last;
            indiciesDataToSet[0] = last.FogOfWarID;
            IndicesBuffer!.SetData(indiciesDataToSet, 0, toRemove.IndexID, 1);
            last.IndexID = toRemove.IndexID;
        }
        Revealers[_numRevealers] = null;
        SetNumCircles();
    }

    void SetNumCircles()
    {
        FogOfWarMaterial?.SetInt("_NumCircles", _numRevealers);
        FowTextureMaterial?.SetInt("_NumCircles", _numRevealers);
        foreach (var hider in State.PartialHiders) hider.HiderMaterial?.SetInt("_NumCircles", _numRevealers);
    }

    /// <summary>Publishes one revealer's circle and its sight segments.</summary>
    public void UpdateCircle(int id, CircleStruct data, int numHits, float[] radii, float[] distances, bool[] hits)
    {
        // Drops the ID -1 that RegisterRevealer returns when full, and calls made before the
        // buffers exist.
        if (CircleBuffer is null || id < 0 || id >= MaxPossibleRevealers) return;
        data.StartIndex = id * MaxPossibleSegmentsPerRevealer;
        _circleDataToSet[0] = data;
        CircleBuffer.SetData(_circleDataToSet, 0, id, 1);
        if (numHits > MaxPossibleSegmentsPerRevealer)
        {
            Log.Error($"the revealer is trying to register {numHits} segments. this is more than was set by maxPossibleSegmentsPerRevealer");
            return;
        }
        for (var i = 0; i < numHits; i++)
            anglesArray[i] = new ConeEdgeStruct { angle = radii[i], length = distances[i], cutShort = hits[i] ? 1 : 0 };
        AnglesBuffer!.SetData(anglesArray, 0, id * MaxPossibleSegmentsPerRevealer, numHits);
    }

    /// <summary>Whether any registered revealer sees the world point.</summary>
    public static bool TestPointVisibility(Vector3 point)
    {
        if (instance is not { } world) return false;
        for (var i = 0; i < world._numRevealers; i++)
            if (world.Revealers[i]!.TestPoint(point)) return true;
        return false;
    }

    /// <summary>Fog-plane coordinates of a world point.</summary>
    public Vector2 GetFowPositionFromWorldPosition(Vector3 WorldPosition) => PlanePosition(WorldPosition, is2D, gamePlane);

    /// <summary>
    /// Drops the axis perpendicular to the fog plane; is2D overrides the plane. The point (1, 2, 3)
    /// gives (1, 3) on XZ but (3, 2) on ZY, where Z comes first.
    /// </summary>
    internal static Vector2 PlanePosition(Vector3 p, bool is2D, GamePlane plane) =>
        is2D ? new Vector2(p.X, p.Y) : plane switch
        {
            GamePlane.XY => new Vector2(p.X, p.Y),
            GamePlane.ZY => new Vector2(p.Z, p.Y),
            _ => new Vector2(p.X, p.Z),
        };

    /// <summary>(size along the first fog axis, its centre, size along the second axis, its centre).</summary>
    public Vector4 GetBoundsVectorForShader()
    {
        // Extents are half sizes. On XZ, centre (10, 0, 20) with extents (50, 5, 30) gives (100,
        // 10, 60, 20), the order MiniMapFrustum.GetUV relies on.
        var size = PlanePosition(WorldBounds.Extents * 2f, is2D, gamePlane);
        var centre = PlanePosition(WorldBounds.Center, is2D, gamePlane);
        return new Vector4(size.X, centre.X, size.Y, centre.Y);
    }

    public void UpdateWorldBounds(Vector3 center, Vector3 extent) => UpdateWorldBounds(new Bounds(center, extent * 2f));

    public void UpdateWorldBounds(Bounds newBounds)
    {
        WorldBounds = newBounds;
        SetMaterialBounds();
    }

    void SetMaterialBounds()
    {
        var bounds = GetBoundsVectorForShader();
        FogOfWarMaterial?.SetVector("_worldBounds", bounds);
        FowTextureMaterial?.SetVector("_worldBounds", bounds);
    }

    void CreateFogTexture()
    {
        // An exploration value of 0 gives alpha 1, and 0.25 gives 0.75. ClearRegrowTexture repeats
        // the formula to return to this starting state, so change both together.
        var clear = new Color(0f, 0f, 0f, 1f - InitialFogExplorationValue);
        FOW_RT = new RenderTexture(FowResX, FowResY);
        FOW_RT.Clear(clear);
        if (UseMiniMap && UIImage is not null) UIImage.Texture = FOW_RT;
        FOW_REGROW_RT = null;
        if (UseRegrow)
        {
            FOW_REGROW_RT = new RenderTexture(FowResX, FowResY);
            FOW_REGROW_RT.Clear(clear);
        }
    }

    public void ClearRegrowTexture()
    {
        var clear = new Color(0f, 0f, 0f, 1f - InitialFogExplorationValue);
        FOW_RT?.Clear(clear);
        FOW_REGROW_RT?.Clear(clear);
    }

    public RenderTexture? GetFOWRT() => FOW_RT;
}
