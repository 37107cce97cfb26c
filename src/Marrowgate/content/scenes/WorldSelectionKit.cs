/*
 * Builds two screens in code: the world selection popup and the warning shown before hard mode.
 * Build makes an inactive root, puts the popup controller on it, then creates each visual piece
 * and hands it to the controller's fields, so control later runs from the buttons and the strip
 * into that controller. The mode buttons go to the HardModeToggle instead, and the toggle's status
 * event comes back to the popup. What shows and what can be pressed is passed through two animator
 * parameters, which WorldSelectionLook reads after each update. Warning builds its own screen on a
 * higher sort order and joins it to no toggle.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The world selection popup (the strip of world tiles, the centred world's title and progress, the play button and
/// the mode switch) and the hard-mode warning over it, on the 1080 by 1920 reference canvas.
/// </summary>
public static class WorldSelectionKit
{
    /// <summary>
    /// Must stay below WarningSortOrder, or the warning would open behind the popup it is meant to
    /// cover.
    /// </summary>
    public const int SortOrder = 30;
    public const int WarningSortOrder = 45;
    public const string PlaySprite = "ui_play";
    public const string HardModeSprite = "ui_hard_mode";
    /// <summary>
    /// The strip's layout depends on this width: the end padding, the centre glow and each tile's
    /// preferred width are all worked out from it.
    /// </summary>
    public const float TileWidth = 400f;
    const float TileHeight = 480f;
    const float TileSpacing = 60f;
    static readonly Color Title = new(0.97f, 0.92f, 0.8f);
    /// <summary>
    /// Background sets alpha to 1, so only the red, green and blue of this colour and of HardBack
    /// reach the screen.
    /// </summary>
    static readonly Color NormalBack = new(0.07f, 0.09f, 0.13f, 0.97f);
    static readonly Color HardBack = new(0.2f, 0.04f, 0.05f, 0.97f);
    static readonly Color HardColor = new(0.86f, 0.2f, 0.16f);
    static readonly Color Muted = new(0.8f, 0.78f, 0.72f);

    /// <summary>
    /// Looks the words up at the moment of the call, so a label built with it holds the string it
    /// got while the screen was being built.
    /// </summary>
    static string Text(string key) => HubMainScreenKit.Text(key);

    /// <summary>
    /// Returns the popup inactive and fully wired; nothing here switches it on. The toggle has to
    /// exist first, because the mode buttons and the status event are bound to that instance.
    /// </summary>
    public static FullScreenLevelSelectionPopupController Build(Transform parent, HardModeToggle toggle)
    {
        var go = UIKit.Screen("FullScreenLevelSelectionPopup", SortOrder, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.SetActive(false);
        // Added before the visual parts because the close and play buttons and the drag events
        // below bind to this instance.
        var popup = go.AddComponent<FullScreenLevelSelectionPopupController>();
        var t = go.Transform;
        // Both backgrounds are opaque and are made before everything else, so they lie behind the
        // rest. The popup holds the two objects separately, to show the one that fits the mode.
        popup.normalModeBackground = Background(t, "Normal Background", NormalBack);
        popup.hardModeBackground = Background(t, "Hard Background", HardBack);
        // Vertical offsets grow downwards: an anchor of 0 is the top edge and 1 the bottom, so the
        // heading sits 230 below the top, and the play button's -330 further down means 330 above
        // the bottom.
        UIKit.Label(t, "Heading", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(900f, 100f), Text("SelectWorld"), 64f, Title, bold: true);
        Drum(t);
        var close = UIKit.Button(t, "Close", new Vector2(1f, 0f), new Vector2(-90f, 240f), new Vector2(110f, 110f), UIKit.PanelColor, popup.OnExitButtonPressed);
        Icon(close.Transform, "ui_close", 70f);

        // The area is 560 high, 80 more than a tile, so the mask added to it below does not cut
        // the 504 high centre glow.
        var view = UIKit.Rect(t, "Strip Area", new Vector2(0.5f, 0.5f), new Vector2(0f, -140f), new Vector2(1080f, TileHeight + 80f));
        var catcher = view.GameObject.AddComponent<Image>();
        // Invisible, but it gives the whole strip area a surface for the finger. The tiles and the
        // glow have RaycastTarget off, so a drag that starts on a tile or in a gap lands here.
        catcher.Color = new Color(0f, 0f, 0f, 0f);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Viewport = view;
        view.GameObject.AddComponent<WorldStripDragEvents>().popup = popup;
        view.GameObject.AddComponent<RectMask>();
        // The centre mark lies behind the strip, a glow round the tile that sits in the centre.
        var centre = UIKit.Rect(view.Transform, "Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileWidth + 24f, TileHeight + 24f));
        // The glow is 24 larger than a tile both ways, so 12 shows on each side of a centred tile.
        var frame = centre.GameObject.AddComponent<Image>();
        frame.Color = new Color(1f, 0.8f, 0.3f, 0.9f);
        frame.CornerRadius = 44f;
        frame.RaycastTarget = false;
        // The popup gets this rectangle as its mark for the centre, so moving it moves more than
        // the glow.
        popup.centerTransform = centre;
        var strip = UIKit.Rect(view.Transform, "Strip", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1080f, TileHeight));
        // With the pivot on the left edge, the strip grows to the right when the fitter widens it,
        // and its left end stays where the scroll expects it.
        strip.Pivot = new Vector2(0f, 0.5f);
        var row = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = TileSpacing;
        row.ChildAlignment = Alignment.MiddleLeft;
        // Room at both ends, so the first and the last tile can sit in the centre.
        var edge = (int)((1080f - TileWidth) / 2f);
        // The edge is (1080 - 400) / 2 = 340. One tile gives 340 + 400 + 340 = 1080, just the
        // viewport's width, so it rests in the centre. Two tiles give 1540, which leaves 460 to
        // scroll: one tile and one gap.
        row.Padding = new Padding(edge, edge, 0, 0);
        var fit = strip.GameObject.AddComponent<ContentSizeFitter>();
        // The width follows the number of tiles in the row, replacing the 1080 given above; the
        // height is left at TileHeight.
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.Unconstrained;
        scroll.Content = strip;
        popup.scroll = scroll;
        popup.spawnTransform = strip;
        popup.worldDisplayPrefab = TileTemplate();

        var info = UIKit.Rect(t, "World Info", new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(980f, 260f));
        // WorldSelectionLook fades the title and the progress together through this group, so both
        // labels have to stay under the info rectangle.
        var infoGroup = info.GameObject.AddComponent<CanvasGroup>();
        // This label and the next start empty because their text depends on the centred world; the
        // popup fills them through these fields.
        popup.zoneTitle = UIKit.Label(info.Transform, "World Title", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(960f, 90f), "", 60f, Title, bold: true);
        popup.zoneLengthProgress = UIKit.Label(info.Transform, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(960f, 60f), "", 40f, Muted);
        // Kept as table and key, not as finished text like the fixed labels, so the popup can
        // resolve the words when it needs them.
        popup.worldCompletedString = new LocalizedString(HubMainScreenKit.Table, "WorldCompleted");
        popup.worldLengthString = new LocalizedString(HubMainScreenKit.Table, "WorldProgress");

        var play = UIKit.Button(t, "Play", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(520f, 140f), UIKit.ButtonColor, popup.OnButtonPressed);
        Icon(play.Transform, PlaySprite, 80f, new Vector2(-150f, 0f));
        UIKit.Label(play.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(300f, 110f), Text("Play"), 60f, new Color(0.1f, 0.08f, 0.05f), bold: true);

        // The two mode buttons share one place and size and both call the toggle, so the popup has
        // to show one at a time; it gets both objects for that.
        popup.normalModeButton = ModeButton(t, "Normal Mode Button", Text("NormalMode"), UIKit.PanelColor, toggle);
        popup.hardModeButton = ModeButton(t, "Hard Mode Button", Text("HardMode"), HardColor, toggle);

        var animator = go.AddComponent<Animator>();
        // Both parameters are declared under the popup's own constants, the same ones
        // WorldSelectionLook reads. A different name here would break the link between the two.
        animator.Controller = new AnimatorController("World Selection")
            .AddParameter(FullScreenLevelSelectionPopupController.ActiveParameter, AnimatorParameterType.Bool)
            .AddParameter(FullScreenLevelSelectionPopupController.ButtonActiveParameter, AnimatorParameterType.Bool);
        popup.anim = animator;
        // The look turns the parameters into visible state: Active sets the info's alpha to 1 or
        // 0, and ButtonActive decides whether play can be pressed and how bright it is.
        var look = go.AddComponent<WorldSelectionLook>();
        look.animator = animator;
        look.info = infoGroup;
        look.play = play;
        // Closes the loop: a mode button calls the toggle, the toggle raises its event, and the
        // popup follows. The popup is told of a change this way, not by the button.
        toggle.OnStatusChanged += popup.HardModeChanged;
        return popup;
    }

    /// <summary>A drum of globes under the heading that the finger spins; it keeps turning slowly by itself.</summary>
    static void Drum(Transform parent)
    {
        const float Size = 90f;
        const int Pictures = 5;
        // The window is four globes wide (360) and the band five (450). The spare globe lets the
        // band shift by up to one globe width without baring an empty end.
        var window = UIKit.Panel(parent, "Globe Drum", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(Size * (Pictures - 1), Size + 10f), UIKit.PanelColor, 45f);
        window.GameObject.AddComponent<RectMask>();
        var band = UIKit.Rect(window.Transform, "Band", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Size * Pictures, Size));
        band.Pivot = new Vector2(0f, 0.5f);
        for (var i = 0; i < Pictures; i++)
        {
            // Each globe is centred in its own 90 wide slot: the first at 45, the last at 405. At
            // 74 across, neighbours are 16 apart, also from the end of one band to the start of
            // the next.
            var globe = UIKit.Rect(band.Transform, "Globe", new Vector2(0f, 0.5f), new Vector2(Size * (i + 0.5f), 0f), new Vector2(Size - 16f, Size - 16f)).GameObject.AddComponent<Image>();
            globe.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            globe.Sprite = "ui_tab_worlds";
            globe.RaycastTarget = false;
        }
        var animator = window.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Globe Drum").AddParameter("Turn", AnimatorParameterType.Float);
        var mover = window.GameObject.AddComponent<UIImageSlideMover>();
        mover.anim = animator;
        // Has to match the parameter name given to the controller above, since the two are joined
        // only by this string.
        mover.animationParameter = "Turn";
        // A finger's pixels turn it by whole globes, so it follows the finger.
        mover.movementMultiplier = -1f / Size;
        // Uses the same sign and divisor as the drag multiplier, so a flick runs on in the
        // direction of the finger; it comes to about -0.67.
        mover.intertiaMultiplier = -60f / Size;
        var look = window.GameObject.AddComponent<TurningBandLook>();
        look.animator = animator;
        look.band = band;
        // Has to equal the spacing of the globes in the band, or the picture would jump when the
        // band wraps.
        look.pictureWidth = Size;
    }

    static GameObject Background(Transform parent, string name, Color color)
    {
        var back = UIKit.Backdrop(parent, 1f);
        back.GameObject.Name = name;
        back.Color = color with { A = 1f };
        return back.GameObject;
    }

    /// <summary>
    /// Without a position the icon sits in its parent's centre. It takes no raycasts, so a press on
    /// the picture still reaches the button beneath.
    /// </summary>
    static Image Icon(Transform parent, string sprite, float size, Vector2? at = null)
    {
        var icon = UIKit.Rect(parent, "Icon", new Vector2(0.5f, 0.5f), at ?? Vector2.Zero, new Vector2(size, size)).GameObject.AddComponent<Image>();
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Position and size are fixed here, so both mode buttons land on the same spot; only name,
    /// label and colour differ.
    /// </summary>
    static GameObject ModeButton(Transform parent, string name, string label, Color color, HardModeToggle toggle)
    {
        var button = UIKit.Button(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(520f, 110f), color, toggle.OnToggleButtonPressed);
        Icon(button.Transform, HardModeSprite, 70f, new Vector2(-190f, 0f));
        UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(400f, 100f), label, 44f, Title, bold: true);
        return button.GameObject;
    }

    /// <summary>
    /// One tile, built as a template for the popup to copy into the strip. The picture has no
    /// sprite yet and the lock is present; the tile's controller holds both, to set them for its
    /// world.
    /// </summary>
    static GameObject TileTemplate()
    {
        var root = GameObject.CreateTemplate("World Tile");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(TileWidth, TileHeight);
        var element = root.AddComponent<LayoutElement>();
        // The row and the fitter measure tiles by these preferred sizes; without them the strip's
        // width would not match the padding sum.
        element.PreferredWidth = TileWidth;
        element.PreferredHeight = TileHeight;
        var back = root.AddComponent<Image>();
        back.Color = new Color(0.16f, 0.17f, 0.2f, 1f);
        back.CornerRadius = 40f;
        back.RaycastTarget = false;
        var tile = root.AddComponent<SelectableLevelController>();
        var picture = new GameObject("Picture", root.Transform);
        // A margin of 30 on each side leaves the picture 340 by 420 inside the 400 by 480 tile.
        picture.AddComponent<RectTransform>().Stretch(30f, 30f, 30f, 30f);
        tile.displayImage = picture.AddComponent<Image>();
        tile.displayImage.RaycastTarget = false;
        // Made after the picture so that it is drawn over it.
        var padlock = new GameObject("Lock", root.Transform);
        padlock.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        var image = padlock.AddComponent<Image>();
        image.Sprite = SpriteNames.Lock;
        image.RaycastTarget = false;
        tile.lockObject = padlock;
        return root;
    }

    /// <summary>The warning before hard mode is first switched on: what changes, and the choice.</summary>
    public static HardModeActivationMenu Warning(Transform parent)
    {
        // Like the popup, this screen is returned inactive, and the caller gets the menu to open
        // it with.
        var go = UIKit.Screen("HardModeActivationMenu", WarningSortOrder, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.SetActive(false);
        // Made before the panel so it dims what lies behind without covering the choice.
        UIKit.Backdrop(go.Transform, 0.75f);
        var menu = go.AddComponent<HardModeActivationMenu>();
        var panel = UIKit.Panel(go.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 980f), UIKit.PanelColor, 48f);
        var banner = UIKit.Panel(panel.Transform, "Banner", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(800f, 120f), HardColor, 60f);
        UIKit.Label(banner.Transform, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, 110f), Text("HardWarningTitle"), 54f, Title, bold: true);
        Icon(panel.Transform, HardModeSprite, 220f, new Vector2(0f, -150f));
        var body = UIKit.Label(panel.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(800f, 260f), Text("HardWarningText"), 40f, Title);
        body.Wrap = true;
        // Yes and No are 340 wide and centred 200 to either side, which leaves a gap of 60 between
        // them.
        var yes = UIKit.Button(panel.Transform, "Yes", new Vector2(0.5f, 1f), new Vector2(-200f, -110f), new Vector2(340f, 130f), HardColor, menu.OnYesPressed);
        UIKit.Label(yes.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), Text("HardWarningYes"), 48f, Title, bold: true);
        var no = UIKit.Button(panel.Transform, "No", new Vector2(0.5f, 1f), new Vector2(200f, -110f), new Vector2(340f, 130f), new Color(0.3f, 0.32f, 0.36f), menu.OnNoPressed);
        UIKit.Label(no.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), Text("HardWarningNo"), 48f, Title, bold: true);
        return menu;
    }
}
