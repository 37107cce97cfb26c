using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Platform.Ads;

/// <summary>
/// A house advertisement over the whole window, kept across scene loads. The countdown runs in real time, since
/// the game is paused while an ad shows. An interstitial offers its close button once the countdown is over; a
/// rewarded ad can be skipped at any time, but only pays when closed after the countdown.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const float CountdownSeconds = 5f;
    /// <summary>Above every screen and the scene fades.</summary>
    public const int SortOrder = 5000;

    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);

    public Label? countdownText;
    public Button? closeButton;
    public Label? closeLabel;

    Action<bool>? finished;
    float elapsed;
    int shownSeconds = -1;

    public bool IsRewarded { get; private set; }

    public bool CountdownDone => elapsed >= CountdownSeconds;

    /// <summary>Whether closing now is allowed (an interstitial waits for its countdown).</summary>
    public bool CanClose => IsRewarded || CountdownDone;

    public static HouseAdScreen Open(bool rewarded, Action<bool> onFinished)
    {
        var root = UIKit.Screen("HouseAdScreen", SortOrder);
        GameObject.DontDestroyOnLoad(root);
        var screen = root.AddComponent<HouseAdScreen>();
        SingleInstance.Set(screen);
        screen.IsRewarded = rewarded;
        screen.finished = onFinished;
        screen.Build();
        screen.Refresh();
        return screen;
    }

    void Build()
    {
        var backdrop = UIKit.Backdrop(Transform, 1f);
        backdrop.Color = new Color(0.05f, 0.06f, 0.08f);
        var text = new Color(0.93f, 0.9f, 0.84f);
        UIKit.Label(Transform, "Tag", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 70f), "ADVERTISEMENT", 36f,
            new Color(0.6f, 0.6f, 0.62f));
        var panel = UIKit.Panel(Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 820f), UIKit.PanelColor, 48f);
        UIKit.Label(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(840f, 160f), "MARROWGATE", 96f,
            UIKit.ButtonColor, bold: true);
        UIKit.Label(panel.Transform, "Line", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(800f, 300f),
            IsRewarded ? "Watch to the end for your reward." : "Below the hub, the hard mode waits in the dark.", 52f, text);
        countdownText = UIKit.Label(panel.Transform, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 620f), new Vector2(800f, 100f), "", 56f,
            UIKit.GoodColor, bold: true);
        closeButton = UIKit.Button(Transform, "Close", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(560f, 130f), UIKit.ButtonColor,
            OnCloseButtonPressed);
        closeLabel = UIKit.Label(closeButton.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 120f), "CLOSE", 48f, Ink,
            bold: true);
    }

    /// <summary>The ad on screen, if any: the back key belongs to it while it shows.</summary>
    public static HouseAdScreen? Showing => SingleInstance.Live<HouseAdScreen>();

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    /// <summary>Rewrites the texts when the whole seconds left change, not every frame.</summary>
    void Refresh()
    {
        var left = (int)MathF.Ceiling(MathF.Max(0f, CountdownSeconds - elapsed));
        if (left == shownSeconds) return;
        shownSeconds = left;
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        if (countdownText is not null)
            countdownText.Text = left > 0 ? (IsRewarded ? "Reward in " : "Close in ") + seconds : IsRewarded ? "Reward earned" : "";
        closeButton?.GameObject.SetActive(CanClose);
        if (closeLabel is not null) closeLabel.Text = IsRewarded && left > 0 ? "SKIP" : "CLOSE";
    }

    /// <summary>The close button: ends the ad, reporting whether it was watched to the end.</summary>
    public void OnCloseButtonPressed()
    {
        if (!CanClose || finished is null) return;
        var callback = finished;
        finished = null;
        GameObject.Destroy();
        callback(CountdownDone);
    }
}
