/*
 * Sets up the refinery at a SkullCrusherArea: its data, its machine and its panel. Build reads the
 * settings through Load, fills a RefineryController on the station, models the machine and light
 * around the given point, and lastly has Panel make the screen. The controller is the shared link,
 * since both the crusher and the panel refer to it. Its currencies must be set before Panel runs,
 * because the labels take their sprite sheets from them.
 */
using System.Numerics;
using System.Text.Json;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.Content.BoardKit;

namespace Marrowgate.Content;

/// <summary>
/// The refinery at its hub station: the machine, its hint light and the panel floating above it, with the
/// currencies, ratio, period and ad bonus of content/hub/refinery.json.
/// </summary>
public static class RefineryKit
{
    public const string FileName = "refinery.json";
    public const int SortOrder = 15;

    /// <summary>
    /// The shape of the JSON file. Key becomes the refinery's uniquePlayerPrefsID, so changing it
    /// in the file changes the ID the refinery runs under.
    /// </summary>
    public sealed record Settings(string Key, string Input, string Output, int Ratio, float SecondsPerUnit, int AdBonus);

    /// <summary>
    /// Used as a whole when the file fails: ratio 10, 60 seconds per unit, ad bonus 50. File values
    /// are not mixed with these.
    /// </summary>
    static readonly Settings Fallback = new("RefinerySkulls", CurrencyManager.SkullsID, CurrencyManager.SkullCoinsID, 10, 60f, 50);

    /// <summary>
    /// Reads the settings from the folder and gives either the file's complete set or Fallback,
    /// with an error logged in the second case. It does not return null.
    /// </summary>
    public static Settings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var read = JsonSerializer.Deserialize<Settings>(File.ReadAllText(path));
            // A null result fails the pattern too. Omitted numbers read as 0, so a missing Ratio
            // or SecondsPerUnit is rejected, while a missing AdBonus passes as 0. Input and Output
            // are not checked here; they are only looked up in Build.
            if (read is { Key.Length: > 0, Ratio: > 0, SecondsPerUnit: > 0f, AdBonus: >= 0 }) return read;
            Log.Error($"Refinery {path} needs a key, a ratio and a period above 0; the built-in refinery is used.");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error($"Refinery {path} could not be read: {e.Message}; the built-in refinery is used.");
        }
        return Fallback;
    }

    /// <summary>Makes the refinery of a station already placed in the hub.</summary>
    public static void Build(SkullCrusherArea station, Vector3 at)
    {
        var settings = Load(HubScreenCatalog.Folder);
        var items = ItemCatalog.Current;
        var refinery = station.GameObject.AddComponent<RefineryController>();
        refinery.uniquePlayerPrefsID = settings.Key;
        refinery.InputCurrency = items.FindCurrency(settings.Input);
        refinery.OutputCurrency = items.FindCurrency(settings.Output);
        refinery.ConversionRatioInputToOutput = settings.Ratio;
        refinery.TimeInSecondsPerUnitConversion = settings.SecondsPerUnit;
        var machine = SceneKit.Shape("Crusher", PrimitiveShape.Box, at + new Vector3(0f, 0.8f, 1.9f), new Vector3(1.6f, 1.6f, 1.2f), new Color(0.45f, 0.4f, 0.35f), station.Transform);
        SceneKit.Shape("Hopper", PrimitiveShape.Cylinder, at + new Vector3(0f, 1.9f, 1.9f), new Vector3(1.2f, 0.3f, 1.2f), new Color(0.3f, 0.28f, 0.26f), machine.Transform);
        var crusher = machine.GameObject.AddComponent<SkullCrusherController>();
        crusher.attachedRefinery = refinery;
        // The lit strip at z 1.25 lies just before the machine's front, which is at 1.9 - 1.2 / 2
        // = 1.3, so it is not buried in the box. It serves as the crusher's activeParent.
        var running = SceneKit.Shape("Running", PrimitiveShape.Box, at + new Vector3(0f, 1.2f, 1.25f), new Vector3(0.9f, 0.25f, 0.05f), new Color(1f, 0.55f, 0.2f), machine.Transform);
        running.Emission = new Color(0.8f, 0.35f, 0.1f, 1f);
        crusher.activeParent = running.GameObject;
        crusher.explodeSkullObject = Burst(machine.Transform, at + new Vector3(0f, 2.2f, 1.9f));
        var light = SceneKit.Shape("Light", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.05f, 0f), new Vector3(3.4f, 0.01f, 3.4f), new Color(0.6f, 1f, 0.6f), station.Transform);
        light.Emission = new Color(0.2f, 0.5f, 0.2f, 1f);
        // The hint light starts off; the refinery holds it as lightTutorial.
        light.GameObject.SetActive(false);
        refinery.lightTutorial = light.GameObject;
        // An empty point above the machine that the panel is anchored to. Its position must be set
        // before Panel is called, as that reads it at once.
        var tracking = new GameObject("Panel Point", station.Transform).Transform;
        tracking.Position = at + new Vector3(0f, 3.2f, 1.9f);
        station.skullCrusherCanvas = Panel(refinery, tracking, settings.AdBonus);
    }

    /// <summary>The hidden template of a crush: three small skulls that fly apart.</summary>
    static GameObject Burst(Transform parent, Vector3 at)
    {
        var burst = new GameObject("Skull Burst", parent);
        burst.Transform.Position = at;
        for (var i = 0; i < 3; i++)
        {
            // The offset (i - 1) * 0.25 puts the skulls at x -0.25, 0 and 0.25, centred on the
            // burst point.
            var skull = SceneKit.Shape("Skull " + i, PrimitiveShape.Sphere, at + new Vector3((i - 1) * 0.25f, 0f, 0f), new Vector3(0.22f, 0.22f, 0.22f), new Color(0.92f, 0.9f, 0.82f), burst.Transform);
            // A body on each skull lets physics carry them separately once a burst is active.
            skull.GameObject.AddComponent<Rigidbody>();
        }
        // Kept inactive so that the template is neither seen nor simulated.
        burst.SetActive(false);
        return burst;
    }

    /// <summary>
    /// Builds the panel and connects its two components: SkullCrusherCanvas for the tracking and
    /// the bonus, RefineryDisplayController for amounts and production. Labels made with a null
    /// text key have no fixed wording and are handed to a controller field.
    /// </summary>
    static SkullCrusherCanvas Panel(RefineryController refinery, Transform tracking, int bonus)
    {
        var root = UIKit.Screen("SkullCrusherCanvas", SortOrder);
        var canvas = root.AddComponent<SkullCrusherCanvas>();
        canvas.refinery = refinery;
        canvas.worldSpaceTrackingTransform = tracking;
        canvas.bonusCurrencyAmount = bonus;
        var display = root.AddComponent<RefineryDisplayController>();
        canvas.refineryDisplay = display;

        var panel = UIKit.Panel(root.Transform, "Panel", Centre, Vector2.Zero, new Vector2(640f, 560f), UIKit.PanelColor, 32f);
        // Takes the position as a value, so moving the tracking point later does not move this
        // anchor.
        panel.GameObject.AddComponent<WorldAnchoredRect>().worldPoint = tracking.Position;
        var shown = panel.GameObject.AddComponent<Animator>();
        display.anim = shown;
        display.shownParent = panel.GameObject;
        // Called after anim and shownParent are assigned, so that the display has both when it is
        // told to start closed.
        display.SetActivationStatus(false);
        var p = panel.Transform;
        Text(p, "Title", new Vector2(0f, -230f), new Vector2(600f, 60f), "RefineryTitle", 44f, bold: true);

        // Groups what the player uses to choose an amount, so it can be switched as one.
        display.resourceSelectionNumberParent = Group(p, "Choose");
        var choose = display.resourceSelectionNumberParent.Transform;
        display.currentInputNumberDisplay = Text(choose, "In", new Vector2(-170f, -150f), new Vector2(260f, 60f), null, 40f, bold: true);
        // A currency that was not found leaves the sprite sheet null instead of failing here; the
        // same goes for the output label below.
        display.currentInputNumberDisplay.SpriteSheet = refinery.InputCurrency?.TextMeshSpriteAsset;
        Picture(choose, "Arrow", new Vector2(0f, -150f), 50f, SpriteNames.ArrowRight);
        display.currentOutputNumberDisplay = Text(choose, "Out", new Vector2(170f, -150f), new Vector2(260f, 60f), null, 40f, bold: true, color: UIKit.ButtonColor);
        display.currentOutputNumberDisplay.SpriteSheet = refinery.OutputCurrency?.TextMeshSpriteAsset;
        // Draggable because the player sets the amount with it; the progress bar further down is
        // left without that option.
        display.inputSelectionSlider = Bar(choose, "Amount", new Vector2(0f, -70f), new Vector2(520f, 36f), UIKit.ButtonColor, draggable: true);
        Action(choose, "Feed", new Vector2(0f, 20f), new Vector2(340f, 100f), UIKit.GoodColor, "RefineryFeed", display.OnAddButtonPressed);
        // The message and the grey button hang from the panel, not from the Choose group, so they
        // can show while that group is off.
        display.notEnoughResourcesParent = Text(p, "NotEnough", new Vector2(0f, -110f), new Vector2(600f, 100f), "RefineryNotEnough", 36f, bold: true, color: UIKit.DangerColor).GameObject;
        // Sits exactly where Feed does, with the same size and text, and its press does nothing.
        // Move or resize the two together.
        display.notEnoughResourcesGrayButtonParent = Action(p, "FeedGrey", new Vector2(0f, 20f), new Vector2(340f, 100f), Muted, "RefineryFeed", () => { }).GameObject;

        display.currentProductionParent = Group(p, "Production");
        var production = display.currentProductionParent.Transform;
        display.currentQuantityBeingProduced = Text(production, "Count", new Vector2(-230f, 110f), new Vector2(120f, 60f), null, 40f, bold: true);
        display.progressSlider = Bar(production, "Progress", new Vector2(60f, 110f), new Vector2(420f, 30f), UIKit.GoodColor);
        display.outputDisplayCurrencyIcon = Picture(production, "Icon", new Vector2(-160f, 110f), 50f, "");

        var ad = AdButton(p, "Bonus", new Vector2(-60f, 210f), new Vector2(320f, 90f), "RefineryBonus", () => { });
        ad.ADLocation = "Refinery";
        canvas.bonusButton = ad;
        canvas.bonusCurrencyDisplayValue = Text(p, "Amount", new Vector2(190f, 210f), new Vector2(150f, 80f), null, 40f, bold: true, color: UIKit.ButtonColor);
        return canvas;
    }
}
