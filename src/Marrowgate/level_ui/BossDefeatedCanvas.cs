using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// The summary after a world's boss: the run's kills, damage and best kill combo, and how many levels are left
/// before the next world. The exit waits until the player closes it.
/// </summary>
public sealed class BossDefeatedCanvas : Component
{
    public Label? killsText;
    public Label? damageText;
    public Label? multiKillText;
    public Label? nextWorldText;

    TaskCompletionSource<bool>? closed;

    public int Kills { get; private set; }
    public double Damage { get; private set; }
    public int MaxMultiKill { get; private set; }
    /// <summary>Levels left before the next world; 0 or less shows the final-level text.</summary>
    public int NextWorldDelta { get; private set; }
    public string DisplaySprite { get; private set; } = "";

    /// <summary>Shows the figures; the result completes when the player closes the summary.</summary>
    public TaskCompletionSource<bool> Initialize(int kills, double damage, int maxMultiKill, int nextWorldDelta, string displaySprite)
    {
        Kills = kills;
        Damage = damage;
        MaxMultiKill = maxMultiKill;
        NextWorldDelta = nextWorldDelta;
        DisplaySprite = displaySprite;
        Set(killsText, "Kills: " + kills.ToString(CultureInfo.InvariantCulture));
        Set(damageText, "Damage: " + NumberConverter.ReturnDamageString(damage));
        Set(multiKillText, "Best combo: " + maxMultiKill.ToString(CultureInfo.InvariantCulture));
        Set(nextWorldText, nextWorldDelta <= 0
            ? "The next world is open!"
            : $"{nextWorldDelta.ToString(CultureInfo.InvariantCulture)} more level{(nextWorldDelta == 1 ? "" : "s")} to the next world");
        closed = new TaskCompletionSource<bool>();
        return closed;
    }

    static void Set(Label? label, string text)
    {
        if (label is not null && label.IsAlive) label.Text = text;
    }

    /// <summary>The close button: the exit carries on and the summary goes.</summary>
    public void OnCloseButtonPressed()
    {
        closed?.TrySetResult(true);
        GameObject.Destroy();
    }

    /// <summary>The summary as the levels show it, under a parent (the screen registry's object) when given.</summary>
    public static BossDefeatedCanvas Create(Transform? parent)
    {
        var root = UIKit.Screen("BossDefeatedCanvas", 30, parent);
        var summary = root.AddComponent<BossDefeatedCanvas>();
        UIKit.Backdrop(root.Transform);
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 900f), UIKit.PanelColor, 48f);
        var text = new Color(0.93f, 0.9f, 0.84f);
        UIKit.Label(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 120f), "BOSS DEFEATED", 64f,
            UIKit.GoodColor, bold: true);
        summary.killsText = UIKit.Label(panel.Transform, "Kills", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(740f, 80f), "", 44f, text);
        summary.damageText = UIKit.Label(panel.Transform, "Damage", new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(740f, 80f), "", 44f, text);
        summary.multiKillText = UIKit.Label(panel.Transform, "Combo", new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(740f, 80f), "", 44f, text);
        summary.nextWorldText = UIKit.Label(panel.Transform, "Next World", new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(740f, 140f), "", 40f,
            UIKit.ButtonColor);
        var button = UIKit.Button(panel.Transform, "Continue", new Vector2(0.5f, 0f), new Vector2(0f, 720f), new Vector2(560f, 120f), UIKit.ButtonColor,
            summary.OnCloseButtonPressed);
        UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f), "CONTINUE", 44f,
            new Color(0.1f, 0.08f, 0.05f), bold: true);
        return summary;
    }
}
