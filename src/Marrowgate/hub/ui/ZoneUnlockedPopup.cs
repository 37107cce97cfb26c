/*
 * Shows a newly opened world and holds a bottom blocker on the hub's canvas while it is enabled.
 * Activate fills the picture and name, switches the object on and restarts the tap timer. Update
 * runs that timer, then waits for a press, reports the close and switches the object off, which
 * lifts the blocker through OnDisable.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The popup announcing a newly unlocked world; a tap anywhere closes it once it has stood half a second.</summary>
public sealed class ZoneUnlockedPopup : Component
{
    public const float TapDelay = 0.5f;

    public Image? displayImage;
    public Image? backgroundImage;
    public Image? bannerImage;
    public string? hardModeDisplaySprite;
    public string? hardModeBannerSprite;
    public Label? displayName;
    public SewerBaseCanvasController? sewerBaseCanvas;
    /// <summary>
    /// Seconds this showing has stood; it stops growing once it reaches TapDelay.
    /// </summary>
    public float delay;

    public void Activate(ScriptableGameWorld world)
    {
        if (displayImage is not null) displayImage.Sprite = world.DisplaySprite;
        if (displayName is not null) displayName.Text = world.WorldName.GetLocalizedString();
        GameObject.SetActive(true);
        if (GameWorldManager.CurrentHardMode)
        {
            if (backgroundImage is not null) backgroundImage.Sprite = hardModeDisplaySprite;
            if (bannerImage is not null) bannerImage.Sprite = hardModeBannerSprite;
        }
        // A second showing would otherwise start with the old full count and close on its first
        // press.
        delay = 0f;
    }

    protected override void OnEnable() => sewerBaseCanvas?.AddBottomBlocker(this);

    protected override void OnDisable() => sewerBaseCanvas?.RemoveBottomBlocker(this);

    protected override void Update()
    {
        // The frame that fills the timer still ignores presses: at 0.2 s a frame it reads 0.2,
        // 0.4, 0.6, and the fourth update is the first to look for one.
        if (delay < TapDelay)
        {
            delay += Time.DeltaTime;
            return;
        }
        if (!GameInput.GetPointerDown()) return;
        sewerBaseCanvas?.OnFullPopupClosed();
        GameObject.SetActive(false);
    }
}
