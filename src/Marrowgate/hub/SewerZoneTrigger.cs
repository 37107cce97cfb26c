using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A hub station: a circle on the floor whose ring fills while the survivor stands in it, faster standing still or
/// near its start point, and acts once per stay when full. It gives up for the stay when another screen than the
/// hub's main screen is open, so it never opens a screen over another.
/// </summary>
public abstract class SewerZoneTrigger : WorldGroundPlayerTrigger
{
    /// <summary>Standing closer than this (flat) to the start point fills faster.</summary>
    public const float NearStartDistance = 1.5f;
    /// <summary>Below this speed the survivor counts as standing still.</summary>
    public const float StillSpeed = 0.1f;

    public ChestProgressCircle? fillCircle;
    public float fillTime = 1f;
    public float enableDelay = 1f;
    public bool runTowardsTargetToStartFaster;
    public Transform? autoStartTransformPosition;
    public bool stopInCircleToStartFaster = true;
    /// <summary>The ring's radius; a station placed without a zone gets a box of this size.</summary>
    public float radius = 1.5f;

    public float currentFill;
    public float currentEnableDelay;
    public bool isDone;

    /// <summary>What the station does when its ring is full.</summary>
    public abstract void TriggerThis();

    /// <summary>False for the stations that start without the enable delay.</summary>
    protected virtual bool UsesEnableDelay => true;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is null)
        {
            var zone = AddComponent<BoxCollider>();
            zone.Size = new Vector3(radius * 2f, 2f, radius * 2f);
            zone.Center = new Vector3(0f, 1f, 0f);
            zone.IsTrigger = true;
        }
        fillCircle ??= ChestProgressCircle.Create(Transform, radius * 2f, new Color(1f, 0.85f, 0.3f));
    }

    protected override void Start()
    {
        base.Start();
        doTriggerTutorialOnEnter = false;
        doUseTriggerStay = true;
    }

    protected override void OnEnable()
    {
        if (UsesEnableDelay) currentEnableDelay = enableDelay;
    }

    protected override void Update()
    {
        base.Update();
        if (currentEnableDelay > 0f) currentEnableDelay = MathF.Max(currentEnableDelay - Time.DeltaTime, 0f);
        if (!PlayerInZone && currentFill > 0f)
        {
            currentFill = MathF.Max(currentFill - Time.DeltaTime, 0f);
            ShowFill(currentFill / fillTime);
        }
    }

    protected override void PlayerEnterTrigger() => isDone = false;

    protected override void PlayerExitTrigger() => isDone = false;

    protected override void PlayerInZoneTrigger()
    {
        if (isDone) return;
        if (!IsMainScreenShowing())
        {
            isDone = true;
            return;
        }
        if (currentFill <= fillTime + currentEnableDelay)
        {
            var dt = Time.DeltaTime;
            currentFill += dt;
            if (runTowardsTargetToStartFaster && autoStartTransformPosition is not null && player.IsLive())
            {
                var d = autoStartTransformPosition.Position - player!.Transform.Position;
                if (new Vector2(d.X, d.Z).Length() < NearStartDistance) currentFill += 2f * dt;
            }
            if (stopInCircleToStartFaster && player.IsLive() && (player!.PlayerMovementController?.CurrentMovementSpeed ?? 0f) < StillSpeed)
                currentFill += 2f * dt;
            ShowFill(currentFill / (currentEnableDelay + fillTime));
            return;
        }
        TriggerThis();
        TriggerTutorialCompleted();
        isDone = true;
        ShowFill(0f);
        currentFill = 0f;
    }

    /// <summary>The stations fill only while the hub's main screen is up, which means no other screen is open.</summary>
    public static bool IsMainScreenShowing() =>
        UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>() is { } main && main.GameObject.ActiveInHierarchy;

    void ShowFill(float fraction)
    {
        if (fillCircle.IsLive()) fillCircle!.SetProgress(fraction);
    }
}
