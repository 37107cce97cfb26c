/*
 * Driven by events from the player's movement controller: Start subscribes and OnDestroy lets go.
 * Dash changes refill the picture and name, charge reports set the fill, and failed or completed
 * charges go through Feedback, which only records a colour, a trigger name and a countdown. Update
 * then plays that countdown out on the frame and drains the action strip. Create builds the
 * objects and assigns the fields, which have to be in place before Start reads the frame and its
 * resting position.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The heads-up display's hero power: the equipped dash's picture and name, its charge filling up after a dash,
/// a flash when it is ready again and a shake when a flick came too early.
/// </summary>
public sealed class DashBarController : Component
{
    /// <summary>
    /// Fill per second, so a full action strip empties in 1 / 4 = 0.25 seconds.
    /// </summary>
    const float ActionDrainRate = 4f;
    const float PulseTime = 0.35f;
    public static readonly Color ReadyColor = new(0.35f, 0.85f, 1f);
    public static readonly Color ChargingColor = new(0.55f, 0.6f, 0.7f);
    public static readonly Color FailedColor = new(0.95f, 0.3f, 0.25f);

    public GameObject? rootObject;
    public GameObject? dashActiveParent;
    public GameObject? dashCooldownParent;
    public Image? dashBarFill;
    public Image? dashBarAction;
    public Image? dashImage;
    public Image? frame;
    public Label? dashNameText;
    public Animator? anim;
    public PlayerMovementController? playerMovementController;
    /// <summary>
    /// The previous report, kept to detect crossings of 1. Starting at full means a first report of
    /// 1 gives no ready flash or sound.
    /// </summary>
    public float lastDashPercent = 1f;
    float pulse;
    Color pulseColor;
    /// <summary>
    /// The frame's resting place, read once in Start. Each shake offset is added to this and not to
    /// the current position, so shakes cannot drift.
    /// </summary>
    Vector2 framePosition;
    RectTransform? frameRect;

    /// <summary>The latest of "Reloaded" and "FailedDash", for what the bar last showed.</summary>
    public string LastFeedback { get; private set; } = "";

    protected override void Start()
    {
        // A controller assigned beforehand wins over the player's own. With neither, the bar hides
        // and nothing is subscribed.
        playerMovementController ??= PlayerController.Instance?.PlayerMovementController;
        frameRect = frame?.GetComponent<RectTransform>();
        if (frameRect is not null) framePosition = frameRect.AnchoredPosition;
        if (playerMovementController is not { } movement)
        {
            rootObject?.SetActive(false);
            return;
        }
        movement.OnDashChanged += OnDashChanged;
        movement.OnFailedDash += OnFailedDash;
        movement.OnDashTimerPercentChanged += OnPercentChanged;
        // The event only reports later changes, so the dash already equipped is shown by hand.
        OnDashChanged(movement.Dash);
    }

    protected override void OnDestroy()
    {
        if (playerMovementController is not { } movement) return;
        movement.OnDashChanged -= OnDashChanged;
        movement.OnFailedDash -= OnFailedDash;
        movement.OnDashTimerPercentChanged -= OnPercentChanged;
    }

    /// <summary>
    /// No dash hides the whole bar. A dash that is not a DashDefinition keeps the bar visible, but
    /// with no picture and an empty name.
    /// </summary>
    void OnDashChanged(IDashDefinition? dash)
    {
        rootObject?.SetActive(dash is not null);
        var source = (dash as DashDefinition)?.Source;
        if (dashImage is not null) dashImage.Sprite = source?.DisplaySprite;
        if (dashNameText is not null) dashNameText.Text = source?.Name.GetLocalizedString() ?? "";
    }

    public void OnPercentChanged(float percent)
    {
        // Acts only on the step up to full: 0.98 then 1 gives the flash and sound, while 1 then 1
        // gives nothing. The strip is refilled here, and hiding the cooldown object stops Update
        // draining it again.
        if (percent >= 1f && lastDashPercent < 1f)
        {
            dashCooldownParent?.SetActive(false);
            AudioManager.Instance?.PlayOneShot(SynthBank.Upgrade, Transform.Position);
            if (dashBarAction is not null) dashBarAction.FillAmount = 1f;
            Feedback("Reloaded", ReadyColor);
        }
        else if (percent < 1f && lastDashPercent >= 1f) dashCooldownParent?.SetActive(true);
        if (dashBarFill is not null)
        {
            dashBarFill.FillAmount = Math.Clamp(percent, 0f, 1f);
            dashBarFill.Color = percent >= 1f ? ReadyColor : ChargingColor;
        }
        // Has to come after both crossing tests, which compare against the report before this one.
        lastDashPercent = percent;
    }

    public void OnFailedDash()
    {
        AudioManager.Instance?.PlayOneShot(SynthBank.UiClick, Transform.Position);
        Feedback("FailedDash", FailedColor);
    }

    void Feedback(string trigger, Color color)
    {
        // The name does double duty: it is the animator trigger and also what Update compares to
        // decide whether to shake, so "FailedDash" must match in both places. A new call restarts
        // the countdown and replaces any feedback still playing.
        LastFeedback = trigger;
        anim?.SetTrigger(trigger);
        pulse = PulseTime;
        pulseColor = color;
    }

    protected override void Update()
    {
        if (dashCooldownParent is { ActiveSelf: true } && dashBarAction is not null)
            dashBarAction.FillAmount = MathX.MoveTowards(dashBarAction.FillAmount, 0f, ActionDrainRate * Time.DeltaTime);
        if (frame is null) return;
        if (pulse > 0f) pulse = Math.Max(0f, pulse - Time.DeltaTime);
        // Falls from 1 to 0 over the countdown, so 0.175 seconds left gives 0.5, a colour halfway
        // back to the panel's. At 0 the frame has its plain colour and position.
        var k = pulse / PulseTime;
        frame.Color = Color.Lerp(UIKit.PanelColor, pulseColor, k);
        if (frameRect is not null)
        {
            // The sine runs on the remaining time: 0.35 * 90 = 31.5 radians, about five swings, up
            // to 14 units wide and shrinking with k. Other feedback gives 0, which puts the frame
            // straight back at rest.
            var shake = LastFeedback == "FailedDash" ? MathF.Sin(pulse * 90f) * 14f * k : 0f;
            frameRect.AnchoredPosition = framePosition + new Vector2(shake, 0f);
        }
    }

    /// <summary>The bar above the weapon slots: the dash's picture, its name and its charge.</summary>
    public static DashBarController Create(Transform? hud)
    {
        var canvas = UIKit.Screen("Dash Bar", 5, hud);
        var bar = canvas.AddComponent<DashBarController>();
        // The part that gets hidden is a child of the object holding this component, so hiding it
        // does not switch off the component's own object.
        var root = new GameObject("Root", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        bar.rootObject = root;
        var panel = UIKit.Panel(root.Transform, "Frame", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(440f, 96f), UIKit.PanelColor, 30f);
        panel.RaycastTarget = false;
        bar.frame = panel;
        var t = panel.Transform;
        var iconBack = UIKit.Panel(t, "Icon Back", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 80f), new Color(0.18f, 0.2f, 0.26f), 20f);
        iconBack.RaycastTarget = false;
        bar.dashImage = UIKit.Panel(iconBack.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f), Color.White, 0f);
        bar.dashImage.RaycastTarget = false;
        bar.dashActiveParent = panel.GameObject;
        bar.dashNameText = UIKit.Label(t, "Name", new Vector2(0f, 0f), new Vector2(108f, 10f), new Vector2(316f, 40f), "", 30f, new Color(0.95f, 0.92f, 0.85f), bold: true);
        bar.dashNameText.HorizontalAlignment = HorizontalAlignment.Left;
        var track = UIKit.Panel(t, "Track", new Vector2(0f, 1f), new Vector2(108f, -16f), new Vector2(316f, 22f), new Color(0.05f, 0.05f, 0.07f), 11f);
        track.RaycastTarget = false;
        bar.dashBarAction = UIKit.Panel(track.Transform, "Action", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(316f, 22f), new Color(1f, 1f, 1f, 0.55f), 11f);
        bar.dashBarAction.FillMethod = FillMethod.Horizontal;
        bar.dashBarAction.FillAmount = 1f;
        bar.dashBarAction.RaycastTarget = false;
        bar.dashBarFill = UIKit.Panel(track.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(316f, 22f), ReadyColor, 11f);
        bar.dashBarFill.FillMethod = FillMethod.Horizontal;
        bar.dashBarFill.FillAmount = 1f;
        bar.dashBarFill.RaycastTarget = false;
        // Holds nothing visible; its active flag is what tells Update to drain the strip. It
        // starts inactive to agree with the full fills and the initial lastDashPercent of 1.
        var cooldown = new GameObject("Cooldown", t);
        cooldown.AddComponent<RectTransform>().Stretch();
        cooldown.SetActive(false);
        bar.dashCooldownParent = cooldown;
        return bar;
    }
}
