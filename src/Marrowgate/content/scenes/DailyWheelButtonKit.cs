using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The daily wheel's button on the hub's main screen, on the right edge below the settings: the wheel's picture with
/// a dot while the free spin waits. It shows once the pay-down spot that raises the wheel's station is paid, with a
/// short glow the moment it is paid in this visit.
/// </summary>
public static class DailyWheelButtonKit
{
    const float Size = 150f;
    const float CelebrationSeconds = 1.5f;
    static readonly Color Glow = new(1f, 0.85f, 0.35f, 0.55f);

    public static SpinWheelButtonController? Build(UICanvasManager screens, IReadOnlyDictionary<char, (SewerZoneTrigger Station, Vector3 Front)> placed,
        IReadOnlyList<UnlockableGroundSpot> spots, HubBuildOutCatalog buildOut)
    {
        if (screens.GetCanvasOfType<SewerBaseCanvasController>() is not { } main) return null;
        var (letter, zone) = placed.Where(p => p.Value.Station is SpinWheelInteractionZone).Select(p => (p.Key, (SpinWheelInteractionZone)p.Value.Station)).FirstOrDefault();
        if (zone is null) return null;

        var face = UIKit.Panel(main.Transform, "Daily Wheel Button", new Vector2(1f, 0f), new Vector2(-20f, 300f), new Vector2(Size, Size), UIKit.PanelColor, Size / 2f);
        var button = face.GameObject.AddComponent<SpinWheelButtonController>();
        button.spinWheelZone = zone;
        face.GameObject.AddComponent<Button>().OnClick += button.OnPressed;
        face.GameObject.GetComponent<Button>()!.TargetGraphic = face;
        button.anim = face.GameObject.AddComponent<Animator>();

        var glow = UIKit.Panel(face.Transform, "Celebration", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size + 40f, Size + 40f), Glow, (Size + 40f) / 2f);
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        button.particleSystemRoot = glow.GameObject;
        var picture = UIKit.Rect(face.Transform, "Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size - 34f, Size - 34f)).AddComponent<Image>();
        picture.Sprite = SpriteNames.TabWheel;
        picture.RaycastTarget = false;
        var dot = UIKit.Rect(face.Transform, "Dot", new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(46f, 46f)).AddComponent<Image>();
        dot.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        dot.Sprite = SpriteNames.BadgeDot;
        dot.RaycastTarget = false;
        dot.GameObject.SetActive(false);
        button.dotAnimator = dot.GameObject.AddComponent<Animator>();

        var revealer = spots.FirstOrDefault(s => buildOut.Spots.Any(d => d.Name == s.GameObject.Name && d.Reveals.Contains(letter)));
        if (revealer is null) return button;
        // Hidden until the spot tells at its start whether it was paid before.
        face.GameObject.SetActive(false);
        revealer.OnInitialize += paid => face.GameObject.SetActive(paid);
        revealer.OnFirstUnlock += () => _ = Celebrate(button);
        return button;
    }

    static async Task Celebrate(SpinWheelButtonController button)
    {
        button.particleSystemRoot?.SetActive(true);
        button.OnFirstUnlock();
        await Wait.Seconds(CelebrationSeconds, button);
        button.OnAnimationCompleted();
    }
}
