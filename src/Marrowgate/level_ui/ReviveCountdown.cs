using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using System.Globalization;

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
        if (seconds is not null) seconds.Text = Math.Ceiling(remaining).ToString("0", CultureInfo.InvariantCulture);
    }
}
