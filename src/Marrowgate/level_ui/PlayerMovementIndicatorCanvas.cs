using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The floating joystick overlay: the background appears where the press landed and the knob follows the drag,
/// at most <see cref="MaxMoverDistance"/> reference pixels from the centre; both hide at release. The whole
/// overlay shows only while the survivor can move, and the background only while the movement stick setting is on.
/// One overlay lives for the whole game, across scene loads.
/// </summary>
public sealed class PlayerMovementIndicatorCanvas : Component
{
    /// <summary>The knob's radius in pixels of the reference resolution.</summary>
    public const float MaxMoverDistance = 110f;
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public GameObject? root;
    public RectTransform? background;
    public RectTransform? knob;

    PlayerInputController? input;
    PlayerMovementController? movement;
    Vector2 centre;

    public static PlayerMovementIndicatorCanvas? Instance => SingleInstance.Live<PlayerMovementIndicatorCanvas>();

    /// <summary>The overlay with its ring and knob on its own canvas; neither takes the pointer.</summary>
    public static PlayerMovementIndicatorCanvas Create(Transform? parent = null)
    {
        var canvas = parent is null ? new GameObject("Movement Indicator") : new GameObject("Movement Indicator", parent);
        canvas.AddComponent<Canvas>().SortOrder = -10;
        var root = new GameObject("Root", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        var overlay = canvas.AddComponent<PlayerMovementIndicatorCanvas>();
        overlay.root = root;
        overlay.background = Circle(root.Transform, "Background", MaxMoverDistance * 2.3f, new Color(1f, 1f, 1f, 0.16f));
        overlay.knob = Circle(root.Transform, "Knob", MaxMoverDistance * 0.95f, new Color(1f, 1f, 1f, 0.55f));
        overlay.Hide();
        return overlay;
    }

    static RectTransform Circle(Transform parent, string name, float diameter, Color color)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(diameter);
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    /// <summary>Window pixels per reference pixel, matching width and height halfway as the interface does.</summary>
    public static float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, (logWidth + logHeight) * 0.5f);
    }

    public bool IsShown { get; private set; }
    public bool IsRootShown => root?.ActiveSelf ?? false;
    public Vector2 KnobOffset { get; private set; }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        Managers.WorldGameSettingsHandler.OnMovementEnabledStatusChanged += OnMovementSettingChanged;
    }

    protected override void OnDestroy()
    {
        if (SingleInstance.IsRegistered(this)) Managers.WorldGameSettingsHandler.OnMovementEnabledStatusChanged -= OnMovementSettingChanged;
        Detach();
        SingleInstance.Unregister(this);
    }

    public void AttachToPlayer(PlayerInputController playerInput, PlayerMovementController? playerMovement)
    {
        Detach();
        input = playerInput;
        movement = playerMovement;
        input.OnMouseDown += Show;
        input.OnMouseHeld += Follow;
        input.OnMouseUp += Hide;
        if (movement is not null) movement.OnCanMoveStatusChanged += CanMoveStatusChanged;
        Hide();
        CanMoveStatusChanged(movement?.CanMove ?? true);
    }

    public void Deactivate()
    {
        Detach();
        Hide();
        CanMoveStatusChanged(false);
    }

    /// <summary>The whole overlay follows whether the survivor can move, whatever the setting says.</summary>
    public void CanMoveStatusChanged(bool canMove)
    {
        if (root is not null && root.ActiveSelf != canMove) root.SetActive(canMove);
    }

    void Detach()
    {
        if (input is null) return;
        input.OnMouseDown -= Show;
        input.OnMouseHeld -= Follow;
        input.OnMouseUp -= Hide;
        if (movement is not null) movement.OnCanMoveStatusChanged -= CanMoveStatusChanged;
        input = null;
        movement = null;
    }

    /// <summary>Switched off in the settings, the stick stops showing at once; the survivor still moves.</summary>
    void OnMovementSettingChanged(bool enabled)
    {
        if (!enabled) Hide();
    }

    void Show(float x, float y)
    {
        if (movement is { CanMove: false } || !Managers.WorldGameSettingsHandler.IsMovementEnabled) return;
        centre = new Vector2(x, y);
        KnobOffset = Vector2.Zero;
        IsShown = true;
        Place();
    }

    void Follow(float x, float y)
    {
        if (!IsShown) return;
        var offset = new Vector2(x, y) - centre;
        if (offset.Length() > MaxMoverDistance) offset = Vector2.Normalize(offset) * MaxMoverDistance;
        KnobOffset = offset;
        Place();
    }

    void Hide()
    {
        IsShown = false;
        background?.GameObject.SetActive(false);
        knob?.GameObject.SetActive(false);
    }

    // Reference pixels have y up; the interface lays out with y down from the top.
    void Place()
    {
        if (background is null || knob is null) return;
        background.GameObject.SetActive(true);
        knob.GameObject.SetActive(true);
        var top = Screen.Height / ScaleFor(Screen.Size);
        background.AnchoredPosition = new Vector2(centre.X, top - centre.Y);
        knob.AnchoredPosition = new Vector2(centre.X + KnobOffset.X, top - centre.Y - KnobOffset.Y);
    }
}
