/*
 * Wires the hub's controls for entering a level and fits out each manhole that leads to one. Build
 * makes the start button, the hard-mode switch and the world selection in dependency order, then
 * lets the main screen's title open that selection. A press on the start button is passed to the
 * LevelStartArea components found in the scene, which hold the mode that Manhole gave them.
 * Manhole looks the switch up among the children of the screens it is given, so Build has to have
 * placed the switch there first.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The ways into a level from the hub: the start button and the hard-mode switch in the main screen's start group,
/// the world title that opens the world selection, and on each manhole its mode, its level label and the four places
/// the survivor comes back to.
/// </summary>
public static class LevelStartKit
{
    static readonly Color HardRing = new(0.86f, 0.2f, 0.16f);
    static readonly Color Dark = new(0.1f, 0.08f, 0.05f);
    static readonly Color Light = new(0.97f, 0.92f, 0.8f);
    /// <summary>
    /// Height over the manhole's position of the point its level label follows.
    /// </summary>
    const float LabelHeight = 2.6f;
    /// <summary>The start button and the switch flank the start group's hint, in its own band, so the band the thumb uses stays free.</summary>
    const float ButtonX = 380f;
    /// <summary>
    /// With ButtonX at 380 and a width of 280, each button covers 240 to 520 units from the centre,
    /// which leaves 480 units between the two for the hint.
    /// </summary>
    static readonly Vector2 ButtonSize = new(280f, 100f);

    /// <summary>The hub interface's part: returns the world selection, which the registry holds.</summary>
    public static FullScreenLevelSelectionPopupController Build(Transform registry, SewerBaseCanvasController main)
    {
        // The order matters: the switch keeps a reference to the warning, and the world selection
        // is built with the switch. The start group must already be set on the main screen, since
        // it is used as a parent without a null check.
        var warning = WorldSelectionKit.Warning(registry);
        var toggle = Toggle(main.startLevelParent!.Transform, warning);
        var worlds = WorldSelectionKit.Build(registry, toggle);
        var play = UIKit.Button(main.startLevelParent.Transform, "Play Button", new Vector2(0.5f, 0.5f), new Vector2(ButtonX, 0f), ButtonSize, UIKit.ButtonColor, PressStart);
        // The 64-unit icon covers -122 to -58 and the 180-unit label -55 to 125, so both fit side
        // by side within the button's 140-unit half width. The switch uses the same split.
        Icon(play.Transform, WorldSelectionKit.PlaySprite, new Vector2(-90f, 0f));
        var label = UIKit.Label(play.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), new Vector2(180f, 90f), HubMainScreenKit.Text("Play"), 46f, Dark, bold: true);
        // Auto-sizing lets a longer translation shrink from 46 down to 22 instead of needing a
        // wider button.
        label.AutoSize = true;
        label.MaxFontSize = 46f;
        label.MinFontSize = 22f;
        // The title becomes a button only if the display image has a parent that carries an Image.
        // If any link of that chain is missing, the step is skipped and the rest of the hub still
        // works.
        if (main.displayImage?.Transform.Parent?.GameObject.GetComponent<Image>() is { } title)
        {
            var button = title.GameObject.AddComponent<Button>();
            button.TargetGraphic = title;
            button.OnClick += worlds.OnActivateButtonPressed;
        }
        return worlds;
    }

    /// <summary>The start button starts the manhole of the stored mode; the other one ignores it.</summary>
    static void PressStart()
    {
        // The scene is searched at each press, not once at build time, so manholes placed after
        // the button was made are reached too.
        foreach (var manhole in GameObject.FindObjectsOfType<LevelStartArea>()) manhole.OnStartButtonPressed();
    }

    /// <summary>
    /// Builds the switch as a panel with a button, a HardModeToggle and a two-state animator. The
    /// toggle gets its warning menu and animator here, and its status event repaints the panel.
    /// </summary>
    static HardModeToggle Toggle(Transform group, HardModeActivationMenu warning)
    {
        var face = UIKit.Panel(group, "Hard Mode Switch", new Vector2(0.5f, 0.5f), new Vector2(-ButtonX, 0f), ButtonSize, UIKit.PanelColor, 50f);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Icon(face.Transform, WorldSelectionKit.HardModeSprite, new Vector2(-90f, 0f));
        var label = UIKit.Label(face.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(35f, 0f), new Vector2(180f, 90f), "", 40f, Light, bold: true);
        label.AutoSize = true;
        label.MaxFontSize = 40f;
        label.MinFontSize = 22f;
        var toggle = face.GameObject.AddComponent<HardModeToggle>();
        toggle.activationMenu = warning;
        // One bool drives both transitions with opposite conditions, so the graph settles in the
        // state that matches it. The state and parameter names come from HardModeToggle's
        // constants, which keeps the graph and the component in step.
        var graph = new AnimatorController("Hard Mode Switch").AddParameter(HardModeToggle.ActiveParameter, AnimatorParameterType.Bool);
        var layer = graph.AddLayer(new AnimatorLayer("Base"));
        layer.AddState(new AnimatorState(HardModeToggle.NormalState, new AnimationClip(HardModeToggle.NormalState, 0.2f)))
            .AddTransition(new AnimatorTransition(HardModeToggle.HardState, AnimatorCondition.If(HardModeToggle.ActiveParameter)));
        layer.AddState(new AnimatorState(HardModeToggle.HardState, new AnimationClip(HardModeToggle.HardState, 0.2f)))
            .AddTransition(new AnimatorTransition(HardModeToggle.NormalState, AnimatorCondition.IfNot(HardModeToggle.ActiveParameter)));
        toggle.anim = face.GameObject.AddComponent<Animator>();
        toggle.anim.Controller = graph;
        button.OnClick += toggle.OnToggleButtonPressed;
        // Colour and text follow the toggle's status event, not the tap itself, so a tap that does
        // not change the status leaves the look alone. The label is created empty and gets its
        // first text when this event is first raised.
        toggle.OnStatusChanged += on =>
        {
            face.Color = on ? HardRing : UIKit.PanelColor;
            label.Text = HubMainScreenKit.Text(on ? "HardMode" : "NormalMode");
        };
        return toggle;
    }

    static void Icon(Transform parent, string sprite, Vector2 at)
    {
        var icon = UIKit.Rect(parent, "Icon", new Vector2(0.5f, 0.5f), at, new Vector2(64f, 64f)).GameObject.AddComponent<Image>();
        icon.Sprite = sprite;
        // The icon ignores raycasts so that it does not catch a tap meant for the button under it.
        icon.RaycastTarget = false;
    }

    /// <summary>A manhole's mode, switch, label and return places, from the build-out data of its grid letter.</summary>
    public static void Manhole(LevelStartArea start, char letter, HubBuildOutCatalog catalog, UICanvasManager screens)
    {
        // A letter the catalog does not list gets the default manhole data, so data is not null
        // below.
        var data = catalog.ManholeFor(letter) ?? HubBuildOutCatalog.Manhole.Default(letter.ToString());
        start.isHardMode = data.HardMode;
        // Inactive objects are searched too, because the switch may sit in a start group that is
        // hidden at this moment.
        start.toggle = screens.GetComponentInChildren<HardModeToggle>(includeInactive: true);
        var at = start.Transform.Position;
        start.playerSpawnPositionForSewer = Place(start, "Sewer Return", data.Sewer);
        start.playerSpawnPositionForMission = Place(start, "Mission Return", data.Mission);
        start.playerSpawnPositionForChallenge = Place(start, "Challenge Return", data.Challenge);
        start.playerSpawnPositionForDashTutorial = Place(start, "Dash Tutorial Return", data.DashTutorial);
        if (start.isHardMode)
        {
            // The ring is raised by 0.01 so that it does not share a plane with a floor at the
            // manhole's height.
            SceneKit.Spot("Hard Mode Ring", at + new Vector3(0f, 0.01f, 0f), 1.1f, HardRing, start.Transform);
            SceneKit.Shape("Hard Mode Mark", PrimitiveShape.Sphere, at + new Vector3(0f, 0.4f, 0f), new Vector3(0.5f), HardRing, start.Transform);
        }
        var labels = UIKit.Screen(start.GameObject.Name + " Label", 1);
        // Anchor and position are left at zero because the WorldPointLabel added below is handed
        // this rect to place it over the manhole.
        var plate = UIKit.Panel(labels.Transform, "Level", Vector2.Zero, Vector2.Zero, new Vector2(300f, 70f), start.isHardMode ? HardRing : UIKit.PanelColor, 35f);
        plate.RaycastTarget = false;
        var rect = plate.GameObject.GetComponent<RectTransform>()!;
        // A centred pivot puts the middle of the plate, not a corner, on the followed point.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        start.worldDisplayText = UIKit.Label(plate.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 64f), "", 40f, Light, bold: true);
        var follower = start.GameObject.AddComponent<WorldPointLabel>();
        follower.label = rect;
        follower.offset = new Vector3(0f, LabelHeight, 0f);
        follower.onlyOverMainScreen = true;
    }

    /// <summary>
    /// Makes an empty child that marks a return place. The offset holds x and then z in world
    /// units, so it needs at least two numbers: {1.5, -2} on a manhole at (10, 0, 4) gives (11.5,
    /// 0, 2). The height stays the manhole's own.
    /// </summary>
    static Transform Place(LevelStartArea start, string name, float[] offset)
    {
        var spot = new GameObject(name, start.Transform);
        spot.Transform.Position = start.Transform.Position + new Vector3(offset[0], 0f, offset[1]);
        return spot.Transform;
    }
}
