/*
 * Builds the currency bar and returns its CurrencyCanvas. Build turns each entry of the Rows table
 * into a visible row through Row, then BurstFor looks up those finished rows by currency ID to
 * give each payout burst its sprite and target, so the rows must come first.
 * CurrencyManager.Instance must be set before Build runs: without it the bar is still returned,
 * but with no rows and with bursts that have neither sprite nor target.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The currency bar as every scene has it: a column of rows at the top left (cash always, the others from their
/// first collection; the hub economy's currencies stay out of levels) and the five payout bursts flying to them.
/// </summary>
public static class CurrencyBarKit
{
    public const int SortOrder = 25;
    public static readonly Vector2 RowSize = new(290f, 76f);
    /// <summary>The column's top-left corner in reference pixels, under the level's title.</summary>
    public static readonly Vector2 Origin = new(28f, 150f);

    /// <summary>
    /// The currency is a function because the table is static: the manager is asked only when Build
    /// runs, not when the table is created.
    /// </summary>
    sealed record RowSpec(Func<CurrencyManager, ScriptableCurrency> Currency, bool HiddenBeforeFirstCollect, bool ShowInLevel);

    /// <summary>
    /// The flags are, in order, hidden before the first collection and shown in levels. Rows are
    /// added to the column in this order, and the table's length sets the column's height, 6 × 76 =
    /// 456.
    /// </summary>
    static readonly RowSpec[] Rows =
    [
        new(c => c.Cash, false, true),
        new(c => c.Gems, true, true),
        new(c => c.Skulls, true, true),
        new(c => c.SkullCoins, true, false),
        new(c => c.BossSkulls, true, false),
        new(c => c.ADTickets, true, false),
    ];

    public static CurrencyCanvas Build(Transform parent)
    {
        var go = UIKit.Screen("CurrencyCanvas", SortOrder, parent);
        var bar = go.AddComponent<CurrencyCanvas>();
        bar.canvasGroup = go.AddComponent<CanvasGroup>();
        var column = UIKit.Rect(go.Transform, "Rows", Vector2.Zero, Origin, new Vector2(RowSize.X, RowSize.Y * Rows.Length));
        // Row creates each panel at offset zero and leaves its place in the column to this
        // component.
        column.AddComponent<RowStack>();

        var rows = new List<CurrencyCanvas.CurrencyDisplayDetail>();
        if (CurrencyManager.Instance is { } currencies)
            foreach (var spec in Rows)
                rows.Add(Row(column.Transform, spec.Currency(currencies), spec.HiddenBeforeFirstCollect, spec.ShowInLevel));
        bar.allDisplayDetails = rows.ToArray();

        // Each ID must match that of a currency in the table for the burst to find its row. Boss
        // skulls have a row but no burst.
        bar.CashPayoutParticle = BurstFor(go.Transform, bar, CurrencyManager.CashID, rows);
        bar.GemPayoutParticle = BurstFor(go.Transform, bar, CurrencyManager.GemsID, rows);
        bar.CoinPayoutParticle = BurstFor(go.Transform, bar, CurrencyManager.SkullCoinsID, rows);
        bar.ADTicketPayoutParticle = BurstFor(go.Transform, bar, CurrencyManager.ADTicketsID, rows);
        bar.SkullPayoutParticle = BurstFor(go.Transform, bar, CurrencyManager.SkullsID, rows);
        return bar;
    }

    static CurrencyCanvas.CurrencyDisplayDetail Row(Transform column, ScriptableCurrency currency, bool hiddenBeforeFirstCollect, bool showInLevel)
    {
        // A corner radius of half the height, 38, makes the row's ends fully round.
        var panel = UIKit.Panel(column, currency.ID + " Row", Vector2.Zero, Vector2.Zero, RowSize, new Color(0.05f, 0.05f, 0.06f, 0.62f), RowSize.Y / 2f);
        var icon = UIKit.Rect(panel.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(11f, 0f), new Vector2(62f, 62f));
        var image = icon.AddComponent<Image>();
        image.Sprite = currency.SpritePlain;
        image.Shape = ImageShape.Circle;
        image.RaycastTarget = false;
        // The icon ends at 11 + 62 = 73, so the amount starts 15 after it and ends at 278 of the
        // row's 290.
        var label = UIKit.Label(panel.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(88f, 0f), new Vector2(190f, 70f), "", 40f,
            new Color(0.97f, 0.95f, 0.9f), bold: true);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        var display = panel.GameObject.AddComponent<SimpleCurrencyValueDisplay>();
        display.currency = currency;
        display.displayText = label;
        return new CurrencyCanvas.CurrencyDisplayDetail
        {
            Root = panel.GameObject,
            Currency = currency,
            DeactivateThisBeforeFirstCollected = hiddenBeforeFirstCollect,
            ShowInLevel = showInLevel,
            Icon = icon,
        };
    }

    /// <summary>
    /// Finds the first row with this ID; if there is none, the null-conditional reads leave sprite
    /// and target null instead of throwing.
    /// </summary>
    static UIParticleBurst BurstFor(Transform parent, CurrencyCanvas bar, string currencyID, List<CurrencyCanvas.CurrencyDisplayDetail> rows)
    {
        var go = new GameObject(currencyID + " Burst", parent);
        go.AddComponent<RectTransform>().Stretch();
        var burst = go.AddComponent<UIParticleBurst>();
        var row = rows.FirstOrDefault(r => r.Currency?.ID == currencyID);
        burst.Sprite = row?.Currency?.SpritePlain;
        burst.Target = row?.Icon;
        // A fixed point, the same for each burst whatever its row: (28 + 145, 150 + 38) = (173,
        // 188), the middle of a row at the column's top.
        burst.TargetPoint = Origin + RowSize / 2f;
        burst.IconSize = 58f;
        return burst;
    }
}
