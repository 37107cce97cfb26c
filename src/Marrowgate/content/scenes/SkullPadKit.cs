/*
 * Places the hub's currency pads from the catalogue's settings onto the layout's marked cells.
 * Build checks the settings first, then pairs cells with pad entries by index, makes a copy of the
 * template for each pair and fills in what differs between pads. Each copy is added to the
 * manager's allSpots together with the world level it requires.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The hub's currency pads on their grid cells, each listed with the hub manager, which shows one per visit.</summary>
public static class SkullPadKit
{
    public const string PadName = "skull_pad";
    public const float LabelHeight = 1.6f;

    public static void Build(LevelLayout layout, SewerBuilderWorldManager manager)
    {
        var data = SkullPadCatalog.Current;
        // A letter setting that is not exactly one character leaves the hub without pads and logs
        // nothing, while an unknown currency below is logged.
        if (data.Letter.Length != 1) return;
        var currency = LootLinks.Current.Currency(data.Currency);
        if (currency is null)
        {
            Log.Error($"Hub skull pads: no currency \"{data.Currency}\"; the hub has no skull pads.");
            return;
        }
        var cells = layout.CellsOf(data.Letter[0]).ToList();
        if (cells.Count != data.Pads.Length)
            Log.Error($"Hub skull pads: {cells.Count} cells of \"{data.Letter}\" for {data.Pads.Length} pads; the extra ones are left out.");
        // The smaller count wins: five cells and three pads fill the first three cells, in the
        // order CellsOf gives them.
        for (var i = 0; i < Math.Min(cells.Count, data.Pads.Length); i++)
        {
            var at = layout.CellCentre(cells[i].Column, cells[i].Row);
            var go = GameObject.Instantiate(Template(), at, Quaternion.Identity, null);
            var pad = go.GetComponent<SewerCurrencyGroundRV>()!;
            pad.currency = currency;
            pad.amount = data.Pads[i].Amount;
            // The label's point is worked out once from the cell centre, so moving a pad later
            // means setting worldPoint again.
            if (go.GetComponentInChildren<WorldAnchoredRect>() is { } anchor) anchor.worldPoint = at + new Vector3(0f, LabelHeight, 0f);
            manager.allSpots.Add(new SewerBuilderWorldManager.RVSkullSpot(go, data.Pads[i].WorldLevelRequired, i));
        }
    }

    /// <summary>The pad: the paid circle, the ad picture and the amount over it.</summary>
    static GameObject Template() => PowerupTemplates.Made(PadName, () =>
    {
        var (go, pad) = PowerupTemplates.PadBase<SewerCurrencyGroundRV>(PadName);
        pad.adButton!.ADLocation = "SewerSkulls";
        var (free, _, _) = PowerupTemplates.Circles(go);
        // The free circle is hidden on the template, so copies offer only the paid one.
        free.SetActive(false);
        var screen = UIKit.Screen("Pad Labels", 4, go.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        var panel = UIKit.Panel(screen.Transform, "Labels", Vector2.Zero, Vector2.Zero, new Vector2(260f, 80f), UIKit.PanelColor, 20f);
        panel.RaycastTarget = false;
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        panel.GameObject.AddComponent<WorldAnchoredRect>();
        var ad = UIKit.Panel(panel.Transform, "Ad", new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(56f, 56f), Color.White, 0f);
        ad.Sprite = SpriteNames.Ad;
        ad.RaycastTarget = false;
        // Shifted 30 right of centre to leave room for the ad picture at the left edge.
        pad.displayValue = UIKit.Label(panel.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(180f, 60f), "", 38f, Color.White, bold: true);
        return go;
    })!;
}
