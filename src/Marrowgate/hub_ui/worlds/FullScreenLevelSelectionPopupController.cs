using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The world selection: a strip of world tiles the player drags; let go, it glides so that the tile nearest the
/// centre (a quarter of the drag's speed ahead) sits in the centre, and the popup shows that world's title and
/// progress with a play button that takes only unlocked worlds.
/// </summary>
public sealed class FullScreenLevelSelectionPopupController : UICanvasElement
{
    /// <summary>A drag this far (canvas units) hides the world's information until the strip settles.</summary>
    public const float DragHideDistance = 20f;
    /// <summary>The glide covers this share of what is left per second (of a frame's time).</summary>
    public const float GlideRate = 8f;
    public const float GlideEnd = 0.25f;
    /// <summary>The information is shown again once the glide has this little left.</summary>
    public const float InfoDistance = 20f;
    /// <summary>How far ahead, in seconds of the strip's speed, the glide looks for the tile to stop at.</summary>
    public const float FlickLookAhead = 0.25f;
    public const string ActiveParameter = "Active";
    public const string ButtonActiveParameter = "ButtonActive";

    public GameObject? worldDisplayPrefab;
    public RectTransform? spawnTransform;
    public RectTransform? centerTransform;
    public ScrollRect? scroll;
    public Animator? anim;
    public Label? zoneLengthProgress;
    public Label? zoneTitle;
    public GameObject? hardModeBackground;
    public GameObject? normalModeBackground;
    public GameObject? hardModeButton;
    public GameObject? normalModeButton;
    public LocalizedString worldCompletedString = new(GameWorldManager.WorldTable, "");
    public LocalizedString worldLengthString = new(GameWorldManager.WorldTable, "");

    bool draggingCheck;
    float currentMove;
    float startingPosition;
    bool isDragging;
    bool buttonActive = true;
    SelectableLevelController? currentTarget;
    readonly List<SelectableLevelController> allSelectionLevels = new();

    public SelectableLevelController? CurrentTarget => currentTarget;
    public IReadOnlyList<SelectableLevelController> AllSelectionLevels => allSelectionLevels;
    public float CurrentMove => currentMove;
    public bool ButtonActive => buttonActive;

    public override bool IsStackableCanvasItem => true;

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    /// <summary>The world button of the hub's main screen.</summary>
    public void OnActivateButtonPressed() => UICanvasManager.Instance?.ActivateCanvasFromElement(this);

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    protected override void OnEnable()
    {
        _ = SetUp();
        MainScreen()?.AddBottomBlocker(this);
    }

    protected override void OnDisable()
    {
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
        MainScreen()?.RemoveBottomBlocker(this);
    }

    static SewerBaseCanvasController? MainScreen() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();

    /// <summary>The switch changed the mode: the tiles follow the mode's locks and the popup its looks.</summary>
    public void HardModeChanged(bool enabled)
    {
        if (GameObject.ActiveInHierarchy) _ = SetUp();
    }

    async Task SetUp()
    {
        Initialize();
        // The layout places the new tiles by the end of the frame.
        await Wait.NextFrame(this);
        var worlds = GameWorldManager.Instance;
        SelectableLevelController? active = null;
        foreach (var tile in allSelectionLevels)
            if (ReferenceEquals(tile.World, worlds?.ActiveWorld)) active = tile;
        // An active world outside the list (the tutorial's) still opens on a world the player can see.
        active ??= allSelectionLevels.Count > 0 ? allSelectionLevels[0] : null;
        var hard = GameWorldManager.CurrentHardMode;
        hardModeBackground?.SetActive(hard);
        hardModeButton?.SetActive(hard);
        normalModeBackground?.SetActive(!hard);
        normalModeButton?.SetActive(!hard);
        UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
        JumpToPosition(active);
        CheckButtonStateOnStop();
    }

    void Initialize()
    {
        foreach (var tile in allSelectionLevels)
            if (tile.IsLive()) tile.GameObject.Destroy();
        allSelectionLevels.Clear();
        currentTarget = null;
        currentMove = 0f;
        if (worldDisplayPrefab is null || spawnTransform is null || GameWorldManager.Instance is not { } worlds) return;
        foreach (var world in worlds.AllGameWorlds)
        {
            var made = GameObject.Instantiate(worldDisplayPrefab, spawnTransform.Transform);
            if (made.GetComponent<SelectableLevelController>() is not { } tile) continue;
            tile.Initialize(world);
            allSelectionLevels.Add(tile);
        }
    }

    /// <summary>Centres a tile at once.</summary>
    public void JumpToPosition(SelectableLevelController? tile)
    {
        if (tile is null || spawnTransform is null) return;
        currentTarget = tile;
        LayoutRebuilder.ForceRebuildLayoutImmediate(spawnTransform);
        MoveStrip(CentreX - TileX(tile));
    }

    float CentreX => centerTransform?.Rect.Center.X ?? 0f;

    static float TileX(SelectableLevelController tile) => tile.GetComponent<RectTransform>()?.Rect.Center.X ?? 0f;

    void MoveStrip(float dx)
    {
        if (spawnTransform is not null) spawnTransform.AnchoredPosition += new Vector2(dx, 0f);
    }

    float StripX => spawnTransform?.AnchoredPosition.X ?? 0f;

    /// <summary>Shows the centred world's title, progress and whether it can be played.</summary>
    public void CheckButtonStateOnStop()
    {
        if (currentTarget?.World is not { } world) return;
        if (zoneTitle is not null) zoneTitle.Text = (world.WorldIndex - 1).ToString(CultureInfo.InvariantCulture) + "." + world.WorldName.GetLocalizedString();
        anim?.SetBool(ActiveParameter, true);
        var suffix = GameWorldManager.CurrentModeSuffix;
        if (zoneLengthProgress is not null)
            zoneLengthProgress.Text = world.IsWorldCompleted(suffix)
                ? worldCompletedString.GetLocalizedString()
                : ProgressText(worldLengthString.GetLocalizedString(), world.GetWorldLevelOn(suffix), world.GetLevelLength());
        buttonActive = currentTarget.IsUnlocked;
        anim?.SetBool(ButtonActiveParameter, buttonActive);
    }

    public static string ProgressText(string format, int levelOn, int levels) =>
        format.Replace("{n}", levelOn.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{maxLevel}", levels.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    protected override void Update()
    {
        if (isDragging)
        {
            if (!draggingCheck && MathF.Abs(StripX - startingPosition) > DragHideDistance)
            {
                draggingCheck = true;
                anim?.SetBool(ActiveParameter, false);
                anim?.SetBool(ButtonActiveParameter, false);
            }
            return;
        }
        if (MathF.Abs(currentMove) <= GlideEnd) return;
        var step = currentMove * Math.Clamp(GlideRate * Time.UnscaledDeltaTime, 0f, 1f);
        MoveStrip(step);
        currentMove -= step;
        if (MathF.Abs(currentMove) <= InfoDistance) CheckButtonStateOnStop();
        if (MathF.Abs(currentMove) <= GlideEnd) MoveStrip(currentMove);
    }

    public void OnDragStart()
    {
        isDragging = true;
        draggingCheck = false;
        startingPosition = StripX;
    }

    /// <summary>The tile the strip would reach a quarter of a second on at its speed is the one it glides to.</summary>
    public void OnDragStop()
    {
        isDragging = false;
        var velocity = scroll?.Velocity.X ?? 0f;
        var centre = CentreX;
        SelectableLevelController? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var tile in allSelectionLevels)
        {
            var distance = MathF.Abs(TileX(tile) + FlickLookAhead * velocity - centre);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = tile;
        }
        if (scroll is not null) scroll.Velocity = Vector2.Zero;
        if (best is null) return;
        currentTarget = best;
        currentMove = centre - TileX(best);
    }

    /// <summary>The play button: the centred world becomes the active world. A locked world's press is ignored.</summary>
    public void OnButtonPressed()
    {
        if (currentTarget?.World is not { } world || !buttonActive || !currentTarget.IsUnlocked) return;
        GameWorldManager.Instance?.SetActiveGameWorld(world);
        UICanvasManager.Instance?.DeactivateCanvas(this);
    }
}
