/*
 * Asks the player to confirm one offer and records the reply, without touching the offer itself.
 * Show creates the screen and Build fills it from the offer; the two buttons reach Close through
 * Buy and Cancel. LocalTestStore waits until Answer is set or the dialog is no longer alive, and
 * unlocks the offer only when Answer is true.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Meta;
using Marrowgate.UI;

namespace Marrowgate.Platform.Store;

/// <summary>
/// The test store's confirm dialog: it says that nothing is charged, names the offer and its price, and asks Buy
/// or Cancel. It stands over every screen of the scene and closes itself when answered.
/// </summary>
public sealed class LocalStoreDialog : Component
{
    public const string Title = "TEST PURCHASE - nothing is charged";
    public const int SortOrder = 1000;
    static readonly Color Ink = new(0.1f, 0.1f, 0.12f);

    /// <summary>True once bought, false once cancelled, none while open.</summary>
    public bool? Answer { get; private set; }

    /// <summary>
    /// Build fills these four, so they are null until Show has run it.
    /// </summary>
    public Engine.UI.Button? buyButton, cancelButton;
    public Engine.UI.Label? nameText, priceText;

    public static LocalStoreDialog Show(ScriptableIAP offer)
    {
        var root = UIKit.Screen("Store Dialog", SortOrder);
        var dialog = root.AddComponent<LocalStoreDialog>();
        dialog.Build(root.Transform, offer);
        return dialog;
    }

    void Build(Transform root, ScriptableIAP offer)
    {
        UIKit.Backdrop(root, 0.6f);
        var panel = UIKit.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 620f), new Color(0.95f, 0.95f, 0.97f), 40f).Transform;
        UIKit.Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 80f), Title, 40f, UIKit.DangerColor, bold: true);
        nameText = UIKit.Label(panel, "Offer", new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(780f, 100f), offer.DisplayName, 56f, Ink, bold: true);
        // Lets a long offer name shrink from 56 down to 24 to fit its box.
        nameText.AutoSize = true;
        nameText.MaxFontSize = 56f;
        nameText.MinFontSize = 24f;
        priceText = UIKit.Label(panel, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(780f, 80f), offer.DisplayPrice, 50f, new Color(0.3f, 0.3f, 0.34f));
        cancelButton = UIKit.Button(panel, "Cancel", new Vector2(0.5f, 0f), new Vector2(-200f, 430f), new Vector2(340f, 120f), new Color(0.8f, 0.8f, 0.84f), Cancel);
        Caption(cancelButton.Transform, "StoreCancel");
        buyButton = UIKit.Button(panel, "Buy", new Vector2(0.5f, 0f), new Vector2(200f, 430f), new Vector2(340f, 120f), UIKit.GoodColor, Buy);
        Caption(buyButton.Transform, "StoreBuy");
    }

    /// <summary>
    /// The label starts empty and takes its text from the offers table by key, unlike the fixed
    /// Title constant.
    /// </summary>
    static void Caption(Transform button, string key)
    {
        var label = UIKit.Label(button, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), "", 44f, Ink, bold: true);
        label.LocalizedText = new LocalizedString(ScriptableIAP.OffersTable, key);
    }

    public void Buy() => Close(true);

    public void Cancel() => Close(false);

    void Close(bool bought)
    {
        // The first answer stands: Cancel after Buy leaves Answer true.
        if (Answer is not null) return;
        // Set before the destroy, because a dialog that goes away with no answer counts as
        // cancelled in LocalTestStore.
        Answer = bought;
        GameObject.Destroy();
    }
}
