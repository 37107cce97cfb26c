/*
 * Builds the locked face of one tab and stores its parts on the SewerTabController, which is left
 * to fill and show them. The padlock sits above two alternative lines, a level requirement and a
 * price, that take up the same place.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The locked face of a bottom tab: a padlock over what opens it, either the world and level to reach or the price
/// paid so far of the location's first cost line with that currency's picture.
/// </summary>
public static class TabLockKit
{
    static readonly Color Ink = new(0.97f, 0.92f, 0.8f);

    public static void Build(Transform slot, SewerTabController tab, float width)
    {
        var locked = new GameObject("Locked", slot);
        locked.AddComponent<RectTransform>().Stretch();
        var padlock = UIKit.Rect(locked.Transform, "Padlock", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(84f, 84f)).AddComponent<Image>();
        padlock.Sprite = SpriteNames.Lock;
        padlock.RaycastTarget = false;
        // The face and both its lines are hidden separately, so showing a lock takes two switches:
        // lockedParent and one of the two lines.
        locked.SetActive(false);
        tab.lockedParent = locked;

        var level = UIKit.Label(locked.Transform, "Level Needed", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(width - 20f, 56f), "", 30f, Ink, bold: true);
        Fit(level);
        level.GameObject.SetActive(false);
        tab.localizeString = HubBoardTexts.Of("LocationLevel");
        tab.localizeLabel = level;
        tab.lockedLevelParent = level.GameObject;

        var pay = UIKit.Rect(locked.Transform, "Price", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(width - 20f, 56f));
        var icon = UIKit.Rect(pay.Transform, "Currency", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(50f, 50f)).AddComponent<Image>();
        icon.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        icon.RaycastTarget = false;
        tab.displayCurrencyImage = icon;
        // The 27 offset is half of the 54 units the picture takes up. For a width of 200 the row
        // is 180 wide, the picture covers 4 to 54 and this label 57 to 177.
        var price = UIKit.Label(pay.Transform, "Progress", new Vector2(0.5f, 0.5f), new Vector2(27f, 0f), new Vector2(width - 80f, 56f), "", 30f, Ink, bold: true);
        Fit(price);
        tab.unlockValueText = price;
        pay.GameObject.SetActive(false);
        tab.lockedPayParent = pay.GameObject;
    }

    /// <summary>
    /// Keeps the text on one line by letting the font shrink from 30, the size both labels are
    /// built with, down to 16.
    /// </summary>
    static void Fit(Label label)
    {
        label.AutoSize = true;
        label.MaxFontSize = 30f;
        label.MinFontSize = 16f;
        label.Wrap = false;
    }
}
