using Marrowgate.Engine.Core;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking hub screens (--scene NAME): the game boots as usual into the hub, then a script acts as the
/// player would. "DailyWheelSample" opens the daily wheel and takes the free spin (the wheel turns for four seconds from
/// about frame 10), "EliteWheelSample" the same for the elite wheels (from about frame 60), "PresentsSample" shows
/// the presents screen with three presents, one opening, "PresentDetailSample" the detail of the royal present while
/// another opens (its equipment pictures change every second), and "PresentOpeningSample" opens the royal present and taps
/// it three times a second apart (all is out near frame 240).
/// </summary>
public static class HubChecks
{
    public const string DailyWheel = "DailyWheelSample";
    public const string Presents = "PresentsSample";
    public const string PresentOpening = "PresentOpeningSample";
    public const string PresentDetail = "PresentDetailSample";
    public const string EliteWheel = "EliteWheelSample";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(DailyWheel, _ =>
        {
            PayTheSpotsThatRevealStations();
            Start(host, OpenDailyWheel);
        });
        host.Scenes.Register(Presents, _ => Start(host, OpenPresents));
        host.Scenes.Register(PresentOpening, _ => Start(host, OpenPresent));
        host.Scenes.Register(PresentDetail, _ => Start(host, OpenPresentDetail));
        host.Scenes.Register(EliteWheel, _ => Start(host, OpenEliteWheels));
    }

    internal static HubCheck Start(GameHost host, Func<bool> act)
    {
        Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var check = new GameObject("Hub Check").AddComponent<HubCheck>();
        GameObject.DontDestroyOnLoad(check.GameObject);
        check.act = act;
        check.host = host;
        return check;
    }

    /// <summary>A save that has paid the spots hiding stations (the daily wheel among them), unless it has a build-out record of its own.</summary>
    static void PayTheSpotsThatRevealStations()
    {
        if (Prefs.GetString(SewerBuilderWorldManager.SewerSaveKey, "").Length > 0) return;
        var lines = HubBuildOutCatalog.Current.Spots.Where(s => s.Reveals.Length > 0).SelectMany(s => s.Lines)
            .Select(line => RecordJson.Serialize(new SewerBuilderWorldManager.GroundSpotSave(line.ID, 0)));
        Prefs.SetString(SewerBuilderWorldManager.SewerSaveKey, string.Join("|", lines));
    }

    /// <summary>With a key in hand the elite station opens (its view moves for 0.8 s) and the free spin turns all three wheels.</summary>
    static bool OpenEliteWheels()
    {
        if (GameObject.FindObjectOfType<EliteSpinWheelInteractionZone>() is not { } zone || CurrencyManager.Instance is not { } currencies) return false;
        currencies.EliteKeys.IncrementValue(1, "", "", ResourceFlowReason.Other);
        zone.TriggerThis();
        _ = SpinWhenOpen();
        return true;
    }

    static async Task SpinWhenOpen()
    {
        await Engine.Routines.Wait.Until(() => UICanvasManager.Instance?.GetCanvasOfType<EliteSpinWheelCanvas>() is { GameObject.ActiveSelf: true });
        UICanvasManager.Instance?.GetCanvasOfType<EliteSpinWheelCanvas>()?.OnSpinFreeButtonPressed();
    }

    /// <summary>Three presents in the slots, the best one opening: the presents screen, then the detail of the one opening.</summary>
    static bool OpenPresents()
    {
        if (GiftManager.Instance is not { } gifts || UICanvasManager.Instance is not { } registry) return false;
        FillSlots(gifts);
        gifts.TryStartNewGift(gifts.AllGifts[3], 2);
        registry.ActivateCanvas<OpenPresentCanvasController>();
        return true;
    }

    /// <summary>The presents screen with the detail of the royal present over it, a lesser present opening meanwhile.</summary>
    static bool OpenPresentDetail()
    {
        if (!OpenPresents() || UICanvasManager.Instance?.GetCanvasOfType<SewerPresentCanvasOpen>() is not { } detail) return false;
        var gifts = GiftManager.Instance!;
        UICanvasManager.Instance.ActivateCanvasFromElement(detail);
        detail.Initialize(gifts.AllGifts[4], 0, 7);
        return true;
    }

    /// <summary>The royal present's opening scene, its three taps made by script a second apart after it lands.</summary>
    static bool OpenPresent()
    {
        if (GiftManager.Instance is not { } gifts) return false;
        FillSlots(gifts);
        if (PresentUnlockController.Spawn() is not { } scene) return true;
        scene.Initialize(gifts.AllGifts[4], 0, 7);
        _ = TapThrice(scene);
        return true;
    }

    static void FillSlots(GiftManager gifts)
    {
        for (var i = 0; i < gifts.NumGifts; i++) gifts.ClearGift(i);
        gifts.TryAddGift(gifts.AllGifts[4]);
        gifts.TryAddGift(gifts.AllGifts[1]);
        gifts.TryAddGift(gifts.AllGifts[3]);
    }

    static async Task TapThrice(PresentUnlockController scene)
    {
        for (var tap = 0; tap < 3; tap++)
        {
            await Engine.Routines.Wait.Seconds(1f, scene);
            scene.OnTap();
        }
    }

    /// <summary>Once the wheel has drawn its prizes: open its screen and take the free spin.</summary>
    static bool OpenDailyWheel()
    {
        if (GameObject.FindObjectOfType<SpinWheelInteractionZone>() is not { spinWheel: { } wheel } zone || !wheel.allSpawns.Any(s => s.HasItem)) return false;
        zone.Activate();
        UICanvasManager.Instance?.GetCanvasOfType<SpinWheelCanvas>()?.OnSpinFreeButtonPressed();
        return true;
    }
}

/// <summary>Boots the game, waits for the hub's main screen and then tries its check each frame until it has run.</summary>
public sealed class HubCheck : Component
{
    public Func<bool>? act;
    public GameHost? host;
    /// <summary>When the booted game is ready for the act: by default the hub showing its main screen.</summary>
    public Func<bool> ready = () => SewerZoneTrigger.IsMainScreenShowing() && SewerBuilderWorldManager.Instance is not null;
    bool booted, done;

    protected override void Update()
    {
        if (!booted)
        {
            booted = true;
            host?.Scenes.LoadNow(SceneLoadManager.BootSceneName);
            return;
        }
        if (done || !ready()) return;
        done = act?.Invoke() ?? true;
    }
}
