/*
 * Builds the hub's main screen in code and returns its controller with the references filled in.
 * Build makes the title, the start hint and the tab bar under one inactive root, BuildTabs adds a
 * button for each catalogue tab, and Popup comes last so that it lies above the rest. World names
 * and pictures start empty; filling them is left to the controllers that receive the objects.
 * Positions are offsets from an anchor with y growing downward, so anchor y 0 is the top edge and
 * 1 the bottom.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The hub's main screen: the world title with its level dots along the top, the level to start above the bottom
/// tab bar, and the new-world popup over everything. Laid out on the 1080 by 1920 reference canvas.
/// </summary>
public static class HubMainScreenKit
{
    public const string Table = "hub";
    public const float TabBarHeight = 210f;
    /// <summary>The title stays clear of the currency bar on its left and the cog on its right.</summary>
    const float TitleWidth = 440f;
    static readonly Color TitleColor = new(0.97f, 0.92f, 0.8f);
    static readonly Color TabColor = new(0.14f, 0.15f, 0.18f, 0.96f);
    static readonly Color TabSelected = new(0.98f, 0.72f, 0.16f);

    /// <summary>
    /// The string is resolved at the call, so a label built from it holds the text of the language
    /// selected at that moment.
    /// </summary>
    public static string Text(string key) => new LocalizedString(Table, key).GetLocalizedString();

    public static SewerBaseCanvasController Build(Transform parent, HubScreenCatalog catalog)
    {
        var go = UIKit.Screen("SewerBaseCanvas", 5, parent);
        // Off before the controller is added, so that it does not wake while its fields are still
        // null; the popup built below relies on this too.
        go.SetActive(false);
        var screen = go.AddComponent<SewerBaseCanvasController>();
        var t = go.Transform;

        var top = UIKit.Panel(t, "World Title", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(TitleWidth, 220f), UIKit.PanelColor, 40f);
        // As large as the title panel and added before its picture and labels, so it tints the
        // whole panel yet stays beneath them.
        var hardTop = UIKit.Panel(top.Transform, "Hard Mode Top", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TitleWidth, 220f), new Color(0.45f, 0.08f, 0.1f, 0.9f), 40f);
        hardTop.GameObject.SetActive(false);
        screen.hardModeBackgroundTop = hardTop.GameObject;
        var picture = UIKit.Rect(top.Transform, "World Picture", new Vector2(0f, 0f), new Vector2(20f, 24f), new Vector2(100f, 100f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        screen.displayImage = picture;
        screen.worldNameText = UIKit.Label(top.Transform, "World Name", new Vector2(0.5f, 0f), new Vector2(60f, 24f), new Vector2(300f, 64f), "", 44f, TitleColor, bold: true);
        // A long name shrinks from 44 down to 24 to fit the 300 wide box and stays on one line,
        // clear of the level text below it.
        screen.worldNameText.AutoSize = true;
        screen.worldNameText.MaxFontSize = 44f;
        screen.worldNameText.MinFontSize = 24f;
        screen.worldNameText.Wrap = false;
        screen.worldDisplayText = UIKit.Label(top.Transform, "World Level", new Vector2(0.5f, 0f), new Vector2(60f, 90f), new Vector2(300f, 46f), "", 32f, UIKit.ButtonColor);
        // The row is 400 wide. With dots of 34 and gaps of 14, eight take 8 * 34 + 7 * 14 = 370
        // and fit, while nine would take 418.
        var dots = UIKit.Rect(top.Transform, "Level Dots", new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(TitleWidth - 40f, 44f));
        var row = dots.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildAlignment = Alignment.MiddleCenter;
        screen.levelLayoutTransform = dots.Transform;
        screen.gameLevelPrefab = DotTemplate();

        var rearranged = UIKit.Label(t, "Weapons Rearranged", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(700f, 60f), Text("WeaponsRearranged"), 32f, UIKit.GoodColor, bold: true);
        rearranged.GameObject.SetActive(false);
        screen.weaponRearangeParent = rearranged.GameObject;

        // The panel's bottom edge sits 30 above the tab bar, 210 + 30 = 240 up from the foot of
        // the screen, and follows TabBarHeight.
        var start = UIKit.Panel(t, "Start Level", new Vector2(0.5f, 1f), new Vector2(0f, -TabBarHeight - 30f), new Vector2(600f, 100f), UIKit.PanelColor, 50f);
        UIKit.Label(start.Transform, "Hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 90f), Text("StartLevelHint"), 34f, TitleColor);
        screen.startLevelParent = start.GameObject;

        var bar = UIKit.Panel(t, "Bottom Buttons", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, TabBarHeight), TabColor, 0f);
        screen.bottomButtons = bar.GameObject;
        BuildTabs(bar.Transform, catalog);

        screen.zoneUnlockPopup = Popup(t, screen);
        return screen;
    }

    /// <summary>
    /// Past and Current are stretched over the root's own future dot, so the future look shows when
    /// both are off. Neither is switched off here; that is left to the SewerLevelDisplayElement
    /// that holds them.
    /// </summary>
    static GameObject DotTemplate()
    {
        var root = GameObject.CreateTemplate("Level Dot");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(34f, 34f);
        root.AddComponent<LayoutElement>().PreferredWidth = 34f;
        var back = root.AddComponent<Image>();
        back.Sprite = SpriteNames.DotFuture;
        back.RaycastTarget = false;
        var dot = root.AddComponent<SewerLevelDisplayElement>();
        dot.pastLevelObject = Fill(root, "Past", SpriteNames.DotPast);
        dot.currentLevelObject = Fill(root, "Current", SpriteNames.DotCurrent);
        return root;
    }

    static GameObject Fill(GameObject root, string name, string sprite)
    {
        var go = new GameObject(name, root.Transform);
        go.AddComponent<RectTransform>().Stretch();
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// Slots share the 1080 width equally. With five tabs each share is 216, the centres fall at
    /// 108, 324, 540, 756 and 972, and each slot is 204 wide, which leaves 12 between neighbours.
    /// </summary>
    static void BuildTabs(Transform bar, HubScreenCatalog catalog)
    {
        var tabs = new List<SewerTabController>();
        // An empty catalogue gives a divisor of 1, so the width stays finite; the loop then adds
        // nothing.
        var count = Math.Max(1, catalog.Tabs.Count);
        var width = 1080f / count;
        for (var i = 0; i < catalog.Tabs.Count; i++)
        {
            var entry = catalog.Tabs[i];
            var slot = UIKit.Rect(bar, "Tab " + entry.Name, new Vector2(0f, 0.5f), new Vector2(width * (i + 0.5f), 0f), new Vector2(width - 12f, TabBarHeight - 20f));
            // The position above is the slot's centre, measured from the bar's left edge. With a
            // left pivot each slot would sit half its width too far right.
            slot.Pivot = new Vector2(0.5f, 0.5f);
            var tab = slot.AddComponent<SewerTabController>();
            var selected = UIKit.Panel(slot.Transform, "Selected", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 12f, TabBarHeight - 20f), TabSelected, 30f);
            selected.RaycastTarget = false;
            selected.GameObject.SetActive(false);
            tab.selectedParent = selected.GameObject;
            var idle = new GameObject("Not Selected", slot.Transform);
            idle.AddComponent<RectTransform>().Stretch();
            tab.notSelectedParent = idle;
            // Icon and label share this parent, so switching it off hides both at once.
            var unlocked = new GameObject("Unlocked", slot.Transform);
            unlocked.AddComponent<RectTransform>().Stretch();
            tab.unlockedParent = unlocked;
            var icon = UIKit.Rect(unlocked.Transform, "Icon", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(100f, 100f)).AddComponent<Image>();
            icon.Sprite = entry.Sprite;
            icon.RaycastTarget = false;
            var label = UIKit.Label(unlocked.Transform, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(width - 16f, 50f), Text(entry.Label), 30f, TitleColor, bold: true);
            label.AutoSize = true;
            label.MaxFontSize = 30f;
            label.MinFontSize = 16f;
            label.Wrap = false;
            TabLockKit.Build(slot.Transform, tab, width - 12f);
            var badge = UIKit.Rect(slot.Transform, "Badge", new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(40f, 40f)).AddComponent<Image>();
            badge.Sprite = SpriteNames.BadgeDot;
            badge.RaycastTarget = false;
            badge.GameObject.SetActive(false);
            tab.dotObject = badge.GameObject;
            tab.screenName = entry.Screen;
            var button = slot.AddComponent<Button>();
            // A fully transparent image still catches presses, which makes the whole slot the
            // button's area. The pictures over it have RaycastTarget off so that they do not take
            // the press themselves.
            var hit = slot.AddComponent<Image>();
            hit.Color = new Color(0f, 0f, 0f, 0f);
            button.TargetGraphic = hit;
            button.OnClick += tab.OnSelected;
            // The helper is picked by an exact match on the screen name; a name that matches none
            // of these leaves a plain tab. The nameof cases follow a renamed type, but the
            // catalogue's entry must then change with it.
            if (entry.Screen == "HeroPowerCanvas") slot.AddComponent<SewerHeroPowersButtonHelper>().tabController = tab;
            if (entry.Screen == nameof(WeaponInventoryCanvas)) slot.AddComponent<WeaponInventoryButtonHelper>().tabController = tab;
            if (entry.Screen == "ArmorInventoryCanvas") slot.AddComponent<ArmorInventoryButtonHelper>().tabController = tab;
            if (entry.Screen == nameof(Meta.IAP.IAPCanvas)) StoreBadge(slot.GameObject, tab, button);
            if (entry.Screen == nameof(MissionManCanvas)) slot.AddComponent<MissionManUIButtonHelper>().tabController = tab;
            tabs.Add(tab);
        }
        // Done in a second pass because the list is complete only after the loop. For tabs A, B
        // and C, A gets B and C; a lone tab gets an empty array, not null.
        foreach (var tab in tabs) tab.otherTabs = tabs.Where(other => other != tab).ToArray();
    }

    /// <summary>
    /// OnPressed is added beside the tab's own OnSelected, so one click runs both. The timer ids
    /// are copied into an array here, so ids added to the layout later do not reach the badge.
    /// </summary>
    static void StoreBadge(GameObject slot, SewerTabController tab, Button button)
    {
        var badge = slot.AddComponent<Meta.IAP.StoreButtonController>();
        badge.tabController = tab;
        badge.allTimerStrings = Meta.IAP.ShopLayout.Current.TimerIDs.ToArray();
        button.OnClick += badge.OnPressed;
    }

    /// <summary>
    /// Must be called while the screen is inactive: the popup component is added to an object that
    /// is itself still on, and only the inactive parent keeps it from waking before its fields are
    /// set.
    /// </summary>
    static ZoneUnlockedPopup Popup(Transform parent, SewerBaseCanvasController screen)
    {
        var go = new GameObject("Zone Unlocked Popup", parent);
        go.AddComponent<RectTransform>().Stretch();
        UIKit.Backdrop(go.Transform, 0.7f);
        var popup = go.AddComponent<ZoneUnlockedPopup>();
        popup.sewerBaseCanvas = screen;
        var background = UIKit.Panel(go.Transform, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 900f), UIKit.PanelColor, 48f);
        popup.backgroundImage = background;
        var banner = UIKit.Panel(background.Transform, "Banner", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(760f, 120f), UIKit.ButtonColor, 60f);
        popup.bannerImage = banner;
        UIKit.Label(banner.Transform, "Banner Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 110f), Text("NewWorldUnlocked"), 50f, new Color(0.1f, 0.08f, 0.05f), bold: true);
        var picture = UIKit.Rect(background.Transform, "World Picture", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(360f, 360f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        popup.displayImage = picture;
        popup.displayName = UIKit.Label(background.Transform, "World Name", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(760f, 90f), "", 60f, TitleColor, bold: true);
        UIKit.Label(background.Transform, "Tap", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 60f), Text("TapToContinue"), 34f, new Color(0.8f, 0.78f, 0.72f));
        popup.hardModeDisplaySprite = null;
        go.SetActive(false);
        return popup;
    }
}
