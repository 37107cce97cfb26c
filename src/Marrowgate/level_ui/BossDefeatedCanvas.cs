using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The summary after a world's boss: the kills, damage and best kill combo since the last summary, counting up,
/// and how many levels are left before the next world (or that it is reached) with its picture. The exit waits
/// until the player closes it.
/// </summary>
public sealed class BossDefeatedCanvas : Component
{
    public const string Table = "summary";
    public const string Variable = "n";
    /// <summary>The share of the remaining gap a figure closes per second of frame time (at most all of it).</summary>
    const float CountRate = 4f;

    public Label? enemyKilledText, damageDoneText, bestMultiKillText, nextWorldInLevels;
    public GameObject? isFinalLevelParent, notFinalLevelParent;
    public Image? nextWorldImage;
    public float enemyKilledTarget, enemyKilledCurrent, damageDoneTarget, damageDoneCurrent, multiKillTarget, multiKillCurrent;
    TaskCompletionSource<bool>? source;
    // The whole figures last written, so a frame whose rounded figures did not move makes no new text.
    double shownKills = -1, shownDamage = -1, shownCombo = -1;

    public int Kills { get; private set; }
    public int NextWorldDelta { get; private set; }
    /// <summary>The kills as shown now, rounded up.</summary>
    public int ShownKills => (int)Math.Ceiling(enemyKilledCurrent);

    public TaskCompletionSource<bool> Initialize(int kills, double damage, int maxMultiKill, int nextWorldDelta, string displaySprite)
    {
        Kills = kills;
        NextWorldDelta = nextWorldDelta;
        enemyKilledTarget = kills;
        damageDoneTarget = (float)damage;
        multiKillTarget = maxMultiKill;
        if (nextWorldImage is not null) nextWorldImage.Sprite = displaySprite;
        if (nextWorldInLevels?.LocalizedText is { } levels)
        {
            levels.Set(Variable, nextWorldDelta.ToString(CultureInfo.InvariantCulture));
            nextWorldInLevels.RefreshLocalizedText();
        }
        isFinalLevelParent?.SetActive(nextWorldDelta <= 0);
        notFinalLevelParent?.SetActive(nextWorldDelta > 0);
        source = new TaskCompletionSource<bool>();
        return source;
    }

    protected override void Update()
    {
        var step = Math.Clamp(Time.DeltaTime * CountRate, 0f, 1f);
        enemyKilledCurrent += (enemyKilledTarget - enemyKilledCurrent) * step;
        damageDoneCurrent += (damageDoneTarget - damageDoneCurrent) * step;
        multiKillCurrent += (multiKillTarget - multiKillCurrent) * step;
        Show(enemyKilledText, Math.Ceiling(enemyKilledCurrent), ref shownKills, v => " " + v.ToString("0", CultureInfo.InvariantCulture));
        Show(damageDoneText, Math.Round(damageDoneCurrent), ref shownDamage, v => " " + NumberConverter.ReturnIdleMoneyString(v, 2, "", true));
        Show(bestMultiKillText, Math.Ceiling(multiKillCurrent), ref shownCombo, v => " " + v.ToString("0", CultureInfo.InvariantCulture) + "x");
    }

    static void Show(Label? label, double value, ref double shown, Func<double, string> text)
    {
        if (value == shown || label?.LocalizedText is not { } localized) return;
        shown = value;
        localized.Set(Variable, text(value));
        label.RefreshLocalizedText();
    }

    /// <summary>The close button: the exit carries on and the summary goes.</summary>
    public void OnClosePressed()
    {
        source?.TrySetResult(true);
        GameObject.Destroy();
    }

    /// <summary>The summary as the levels show it, under a parent (the screen registry's object) when given.</summary>
    public static BossDefeatedCanvas Create(Transform? parent)
    {
        var root = UIKit.Screen("BossDefeatedCanvas", 30, parent);
        var summary = root.AddComponent<BossDefeatedCanvas>();
        UIKit.Backdrop(root.Transform);
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 1100f), UIKit.PanelColor, 48f).Transform;
        var text = new Color(0.93f, 0.9f, 0.84f);
        Line(panel, "Title", 40f, 120f, 64f, UIKit.GoodColor, "BossTitle");
        summary.enemyKilledText = Line(panel, "Kills", 200f, 80f, 44f, text, "BossKills");
        summary.damageDoneText = Line(panel, "Damage", 290f, 80f, 44f, text, "BossDamage");
        summary.bestMultiKillText = Line(panel, "Combo", 380f, 80f, 44f, text, "BossCombo");
        var picture = UIKit.Rect(panel, "Next World", new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(260f, 260f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        summary.nextWorldImage = picture;
        var final = new GameObject("Final", panel);
        final.AddComponent<RectTransform>().Stretch();
        Line(final.Transform, "Reached", 760f, 120f, 40f, UIKit.ButtonColor, "BossNextWorldReached");
        summary.isFinalLevelParent = final;
        var notFinal = new GameObject("Not Final", panel);
        notFinal.AddComponent<RectTransform>().Stretch();
        summary.nextWorldInLevels = Line(notFinal.Transform, "Levels", 760f, 120f, 40f, UIKit.ButtonColor, "BossNextWorldIn");
        summary.notFinalLevelParent = notFinal;
        var button = UIKit.Button(panel, "Continue", new Vector2(0.5f, 0f), new Vector2(0f, 920f), new Vector2(560f, 120f), UIKit.ButtonColor, summary.OnClosePressed);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f), "", 44f, new Color(0.1f, 0.08f, 0.05f), bold: true);
        label.LocalizedText = new LocalizedString(Table, "BossContinue");
        return summary;
    }

    static Label Line(Transform parent, string name, float y, float height, float size, Color color, string key)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(740f, height), "", size, color, bold: true);
        label.LocalizedText = new LocalizedString(Table, key);
        return label;
    }
}
