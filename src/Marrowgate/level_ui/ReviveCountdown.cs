using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// The revive offer's time: a ring empties over five seconds of game time (so it stands while an ad plays over the
/// paused level) and the fail screen then turns to its exit panel.
/// </summary>
public sealed class ReviveCountdown : Component
{
    public const float ReviveSeconds = 5f;

    public FailGameCanvas? failGameCanvas;
    public Image? ring;
    public Label? seconds;

    float remaining;
    bool running;
    int shownSeconds = -1;

    public float Remaining => remaining;

    protected override void OnEnable()
    {
        remaining = ReviveSeconds;
        running = true;
        Show();
    }

    protected override void Update()
    {
        if (!running) return;
        remaining = Math.Max(0f, remaining - Time.DeltaTime);
        Show();
        if (remaining > 0f) return;
        running = false;
        failGameCanvas?.OnReviveAnimationEnded();
    }

    void Show()
    {
        if (ring is not null) ring.FillAmount = remaining / ReviveSeconds;
        // The figure is written only when it changes, so the countdown makes no garbage frame by frame.
        var whole = (int)MathF.Ceiling(remaining);
        if (seconds is null || whole == shownSeconds) return;
        shownSeconds = whole;
        seconds.Text = whole.ToString(CultureInfo.InvariantCulture);
    }
}
