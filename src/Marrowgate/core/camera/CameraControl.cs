using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The scene's camera rig: tagged virtual cameras of which the tagged one is live, a brain that blends or cuts
/// between them, shakes for hits and shots, and confetti. A level starts on "PreGame" and switches to "InGame"
/// when play begins; the in-game camera follows the survivor. Fields of view ease towards their targets.
/// </summary>
public sealed class CameraControl : Component
{
    public const string PreGameTag = "PreGame";
    public const string InGameTag = "InGame";
    /// <summary>Share of the remaining field-of-view gap closed per second (scaled by the frame time, at most all).</summary>
    public const float FieldOfViewRate = 2f;

    /// <summary>One tagged virtual camera of the rig with the field of view it eases towards.</summary>
    public sealed class CameraDetails
    {
        public string CameraTag = "";
        public VirtualCamera? Camera;
        public float CurrentFOV;
        public float TargetFOV;
        public bool hasInitialized;
    }

    sealed class Slots
    {
        /// <summary>The frame a search found nothing, so a scene without a rig is searched once a frame at most.</summary>
        public int FruitlessSearchFrame = -1;
    }

    enum RestoreStage { None, AwaitFrameEnd, AwaitBlendTime }

    static Slots State => HostState<Slots>.Current;

    public bool DoActivateInGameCameraOnPlay = true;
    public CameraBrain? Brain;
    public List<CameraDetails> allDetails = new();
    /// <summary>Effects restarted by <see cref="PlayConfetti"/> (switched off and on again, children included).</summary>
    public List<GameObject> confettiSystems = new();
    public CameraShaker? smallHitPlayer, bigHitPlayer, gunShotPlayer;
    public VirtualCamera? inGameCamera;

    CameraDetails? currentCam;
    RestoreStage restoreStage;
    int cutFrame;
    float restoreWait;
    float defaultTransitionDuration;
    GameManager? gameManager;

    /// <summary>The registered control, else the first found in the loaded scenes (kept once found).</summary>
    public static CameraControl? Instance
    {
        get
        {
            if (SingleInstance.Live<CameraControl>() is { } live) return live;
            var state = State;
            if (state.FruitlessSearchFrame == Time.FrameCount) return null;
            var found = GameObject.FindObjectOfType<CameraControl>(includeInactive: true);
            SingleInstance.Set(found);
            if (found is null) state.FruitlessSearchFrame = Time.FrameCount;
            return found;
        }
    }

    public CameraDetails? CurrentCam => currentCam;
    public float DefaultTransitionDuration => defaultTransitionDuration;
    public bool IsRestorePending => restoreStage != RestoreStage.None;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        Brain ??= GetComponentInChildren<CameraBrain>(includeInactive: true);
        defaultTransitionDuration = Brain?.DefaultBlend.Time ?? 0f;
        foreach (var details in allDetails)
        {
            if (details.Camera is null) continue;
            details.CurrentFOV = details.TargetFOV = details.Camera.FieldOfView;
            details.hasInitialized = true;
        }
    }

    protected override void Start()
    {
        SetActiveCamera(PreGameTag);
        gameManager = GameManager.Instance;
        if (gameManager is not null) gameManager.OnGameStateChanged += OnGameStateChanged;
    }

    protected override void OnDestroy()
    {
        if (gameManager is not null) gameManager.OnGameStateChanged -= OnGameStateChanged;
        gameManager = null;
        SingleInstance.Unregister(this);
    }

    void OnGameStateChanged(GameState state)
    {
        if (state == GameState.InGame && DoActivateInGameCameraOnPlay) SetActiveCamera(InGameTag);
    }

    protected override void Update()
    {
        StepRestore();
        var share = Math.Clamp(FieldOfViewRate * Time.DeltaTime, 0f, 1f);
        foreach (var details in allDetails)
        {
            if (details.Camera is not { } camera || !camera.Enabled) continue;
            details.CurrentFOV += (details.TargetFOV - details.CurrentFOV) * share;
            camera.FieldOfView = details.CurrentFOV;
        }
    }

    /// <summary>Makes the camera(s) with the tag live and every other one of the rig idle; an unknown tag idles them all.</summary>
    public void SetActiveCamera(string tag)
    {
        foreach (var details in allDetails)
        {
            if (details.Camera is not { } camera) continue;
            var match = details.CameraTag == tag;
            camera.Enabled = match;
            if (match) currentCam = details;
        }
    }

    /// <summary>
    /// A switch with a cut (or the eased blend when <paramref name="doCut"/> is false), or with a blend of its own
    /// length. Either of the first two special cases is undone after the frame: the style at once, the brain's
    /// own blend time after that time has passed; a later special switch restarts the undoing.
    /// </summary>
    public void SetActiveCamera(string tag, bool doCut, float? transitionDuration = null)
    {
        var isCut = doCut;
        if (Brain is { } brain)
        {
            var blend = new CameraBlend(doCut ? CameraBlendStyle.Cut : CameraBlendStyle.EaseInOut, brain.DefaultBlend.Time);
            if (transitionDuration is { } duration)
            {
                blend = blend with { Time = duration };
                isCut = true;
            }
            brain.DefaultBlend = blend;
        }
        restoreStage = RestoreStage.None;
        if (isCut)
        {
            restoreStage = RestoreStage.AwaitFrameEnd;
            cutFrame = Time.FrameCount;
        }
        SetActiveCamera(tag);
    }

    void StepRestore()
    {
        switch (restoreStage)
        {
            case RestoreStage.AwaitFrameEnd when Time.FrameCount > cutFrame:
                if (Brain is { } brain) brain.DefaultBlend = brain.DefaultBlend with { Style = CameraBlendStyle.EaseInOut };
                restoreWait = defaultTransitionDuration;
                restoreStage = RestoreStage.AwaitBlendTime;
                break;
            case RestoreStage.AwaitBlendTime:
                restoreWait -= Time.DeltaTime;
                if (restoreWait > 0f) break;
                if (Brain is { } b) b.DefaultBlend = b.DefaultBlend with { Time = defaultTransitionDuration };
                restoreStage = RestoreStage.None;
                break;
        }
    }

    /// <summary>The in-game camera follows and looks at <paramref name="target"/>.</summary>
    public void SetFollowerTransform(Transform? target)
    {
        if (inGameCamera is null) return;
        inGameCamera.Follow = target;
        inGameCamera.LookAt = target;
    }

    /// <summary>The camera with the tag follows and looks at <paramref name="target"/>.</summary>
    public void AssignCameraFollow(string tag, Transform? target)
    {
        if (GetCamera(tag)?.Camera is not { } camera) return;
        camera.Follow = target;
        camera.LookAt = target;
    }

    /// <summary>
    /// A camera of the scene's content (the exit's, a boss's) joins the rig under its tag: it idles until a switch
    /// to its tag, or until its owner enables it over the others with a higher priority.
    /// </summary>
    public CameraDetails AddCamera(string tag, VirtualCamera camera)
    {
        var details = new CameraDetails { CameraTag = tag, Camera = camera, CurrentFOV = camera.FieldOfView, TargetFOV = camera.FieldOfView, hasInitialized = true };
        allDetails.Add(details);
        camera.Enabled = currentCam?.CameraTag == tag;
        if (camera.Enabled) currentCam = details;
        return details;
    }

    public CameraDetails? GetCamera(string tag)
    {
        foreach (var details in allDetails)
            if (details.Camera is not null && details.CameraTag == tag) return details;
        return null;
    }

    /// <summary>A hit shake: the big one for heavy blows, else the small one.</summary>
    public void PlayFeedback(bool isBig) => (isBig ? bigHitPlayer : smallHitPlayer)?.Play();

    /// <summary>The small kick of a shot.</summary>
    public void PlayShot() => gunShotPlayer?.Play();

    public void PlayConfetti()
    {
        foreach (var effect in confettiSystems)
        {
            if (!effect.IsLive()) continue;
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    /// <summary>The live camera eases towards <paramref name="fov"/>; one never set up takes it at once.</summary>
    public void SetActiveCameraFOV(float fov)
    {
        if (currentCam?.Camera is not { } camera) return;
        currentCam.TargetFOV = fov;
        if (currentCam.hasInitialized) return;
        currentCam.CurrentFOV = fov;
        camera.FieldOfView = fov;
    }
}
