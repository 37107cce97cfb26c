/*
 * Create builds the canvas and hands the bar, the tip label and the tip keys to the component.
 * Awake clears GameLoaded and registers the instance; Start empties the bar, picks a tip and
 * pauses the audio. Update then follows SceneLoadManager's progress until the shown bar reaches 1
 * or GameLoaded is set through its setter, and after that counts down to destroying its object.
 * GameLoaded is kept in HostState rather than in the component, so it does not go away with the
 * screen.
 */
using System.Collections.Immutable;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The loading screen: a bar that eases toward the loader's progress (at most 2 per second) and one tip. It
/// outlives the boot scene by one second of unscaled time once loading is over, then removes itself.
/// </summary>
public sealed class LoadScreenControl : Component
{
    const float BarSpeed = 2f;

    /// <summary>The row of pictures under the game's name: what the survivor will be carrying.</summary>
    static readonly ImmutableArray<string> Showcase = ["icon_pistol_rusty", "icon_shotgun_pump", "icon_melee_fire_axe", "icon_rocket_tube", "icon_bomb_pipe"];

    sealed class Slots
    {
        public bool GameLoaded;
    }

    static Slots State => HostState<Slots>.Current;

    public static LoadScreenControl? Instance => SingleInstance.Live<LoadScreenControl>();

    /// <summary>True once loading is over for the screen's purpose.</summary>
    public static bool GameLoaded { get => State.GameLoaded; set => State.GameLoaded = value; }

    public Image? fillBarImage;
    public Label? tipText;
    public LocalizedString[] allTips = [];

    float currentDisplayProgress;
    float targetDisplayProgress;
    /// <summary>
    /// Seconds left once Update stops following the loader; it is never refilled, so frames without
    /// a loader instance use it up too.
    /// </summary>
    float destroyTimer = 1f;

    public float CurrentDisplayProgress => currentDisplayProgress;
    public string CurrentTip { get; private set; } = "";

    protected override void Awake()
    {
        // A flag left true by an earlier load would send Update straight to the countdown, so it
        // is cleared first, even by an instance that then fails to register.
        GameLoaded = false;
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    protected override void Start()
    {
        currentDisplayProgress = 0f;
        targetDisplayProgress = 0f;
        ShowBar(0f);
        if (allTips.Length > 0)
        {
            // Next excludes its upper bound, so the index stays in range; the length check above
            // keeps an empty array from being indexed.
            CurrentTip = allTips[GameRandom.Source.Next(allTips.Length)].GetLocalizedString();
            if (tipText is not null) tipText.Text = CurrentTip;
        }
        AudioManager.SetAudioPaused(true);
    }

    protected override void Update()
    {
        if (!GameLoaded && SceneLoadManager.Instance is { } loader)
        {
            targetDisplayProgress = loader.CurrentTotalLoadProgress;
            if (targetDisplayProgress == currentDisplayProgress) return;
            currentDisplayProgress = MoveTowards(currentDisplayProgress, targetDisplayProgress, BarSpeed * Time.DeltaTime);
            ShowBar(currentDisplayProgress);
            // Tests the shown value, not the loader's, so the countdown waits until the bar has
            // visibly filled.
            if (currentDisplayProgress >= 1f) GameLoaded = true;
            return;
        }
        // Unscaled time lets the countdown run even while the time scale is 0.
        destroyTimer -= Time.UnscaledDeltaTime;
        if (destroyTimer <= 0f) GameObject.Destroy();
    }

    /// <summary>
    /// Lands exactly on the target once within maxDelta, which lets Update's equality test succeed.
    /// With a step of 0.1 and a target of 0.9, 0.2 becomes 0.3, and 0.85 becomes 0.9. A lower
    /// target moves the value back down.
    /// </summary>
    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    void ShowBar(float value)
    {
        if (fillBarImage is not null) fillBarImage.FillAmount = value;
    }

    /// <summary>Builds the screen: a full-window backdrop, the game's name over a row of weapons, the bar and the tip.</summary>
    public static LoadScreenControl Create()
    {
        var root = new GameObject("LoadScreen");
        root.AddComponent<Canvas>().SortOrder = 900;
        var backdrop = new GameObject("Backdrop", root.Transform);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.06f);

        var barBack = UIKit.Panel(root.Transform, "Bar Back", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(760f, 56f), new Color(0.18f, 0.18f, 0.2f), 28f);
        var bar = UIKit.Panel(barBack.Transform, "Bar", new Vector2(0f, 0f), Vector2.Zero, new Vector2(760f, 56f), UIKit.ButtonColor, 28f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        UIKit.Label(root.Transform, "Title", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(1000f, 200f), "MARROWGATE", 120f,
            new Color(0.95f, 0.85f, 0.6f), bold: true);
        for (var i = 0; i < Showcase.Length; i++)
        {
            // Centres the row on the middle: five pictures give x = -340, -170, 0, 170 and 340,
            // leaving 30 between pictures 140 wide.
            var x = (i - (Showcase.Length - 1) / 2f) * 170f;
            var picture = UIKit.Panel(root.Transform, "Showcase " + i, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(140f, 140f), Color.White, 0f);
            picture.Sprite = Showcase[i];
            picture.RaycastTarget = false;
        }
        var tip = UIKit.Label(root.Transform, "Tip", new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(900f, 160f), "", 40f,
            new Color(0.8f, 0.8f, 0.82f));

        var control = root.AddComponent<LoadScreenControl>();
        // Start reads these fields and Awake does not, so they have to be set before Start runs.
        control.fillBarImage = bar;
        control.tipText = tip;
        control.allTips = Enumerable.Range(0, 5).Select(i => new LocalizedString("loading", "Tip" + i)).ToArray();
        return control;
    }
}
