using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking the hub's guided sequences (--scene NAME), each step held for about 90 frames.
/// "FirstWeaponTutorialSample": three pistols owned, the arrow to the smith (to frame ~90), the hand on the best tile
/// (~100-180), on the equip button (~190-270) and on the upgrade button (from ~280). "PresentTutorialSample": the
/// arrow to the present station (to ~90), the hand on the first slot of the presents screen (~150-230) and on the
/// present's gem button (from ~250). "SecondZoneTutorialSample": the first zone paid and enough to pay the second: the
/// arrows to its spots while the wheel and the refinery are shut.
/// </summary>
public static class TutorialChecks
{
    public const string FirstWeapon = "FirstWeaponTutorialSample";
    public const string Present = "PresentTutorialSample";
    public const string SecondZone = "SecondZoneTutorialSample";
    const int Hold = 90;

    public static void Register(GameHost host)
    {
        host.Scenes.Register(FirstWeapon, scene => Start(host, SewerTutorialFirstWeaponController.CompletedKey, () => { _ = RunFirstWeapon(); return true; }));
        host.Scenes.Register(Present, scene => Start(host, SewerTutorialBoxUnlock.CompletedKey, () => { _ = RunPresent(); return true; }));
        host.Scenes.Register(SecondZone, _ =>
        {
            Start(host, SecondZoneTutorial.CompletedKey, () => true);
            Prefs.SetString(SewerBuilderWorldManager.SewerSaveKey, string.Join("|",
                new[] { "passage_1_skulls", "passage_2_skulls", "passage_3_skulls" }.Select(id => $"{{\"<ID>k__BackingField\":\"{id}\",\"<ValueOn>k__BackingField\":0}}")));
            Prefs.SetString(CurrencyManager.SkullsID, "500");
            Prefs.SetString(CurrencyManager.CashID, "500");
        });
    }

    /// <summary>Every hub sequence but the one shown counts as done, so its pointer is the only one.</summary>
    static void Start(GameHost host, string shown, Func<bool> act)
    {
        foreach (var key in new[] { SewerTutorialFirstWeaponController.CompletedKey, SewerTutorialBoxUnlock.CompletedKey, SecondZoneTutorial.CompletedKey })
            Prefs.SetInt(key, key == shown ? 0 : 1);
        // The first-weapon sequence is started by the script, once the pistols are owned.
        if (shown == SewerTutorialFirstWeaponController.CompletedKey) Prefs.SetInt(shown, 1);
        Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var check = new GameObject("Tutorial Check").AddComponent<HubCheck>();
        GameObject.DontDestroyOnLoad(check.GameObject);
        check.act = act;
        check.host = host;
    }

    static async Task RunFirstWeapon()
    {
        if (WeaponInventoryManager.Instance is not { } inventory || UICanvasManager.Instance is not { } screens
            || GameObject.FindObjectOfType<WeaponSmithArea>() is not { } smith) return;
        foreach (var level in new[] { 4, 2 })
            inventory.AddWeaponAndSave(inventory.FindWeapon("pistol_service")!, level, 0, level == 2, 0, 0, ItemFlowReason.Other);
        Prefs.SetInt(SewerTutorialFirstWeaponController.CompletedKey, 0);
        if (HubTutorialKit.FirstWeapon(new GameObject("Checked Tutorial").Transform, smith, screens) is not { } tutorial) return;
        await Wait.Frames(Hold, tutorial);
        screens.ActivateCanvas<WeaponInventoryCanvas>();
        await Wait.Frames(Hold, tutorial);
        if (tutorial.bestButton is not { } best) return;
        screens.GetCanvasOfType<WeaponInventoryCanvas>()?.OnWeaponSelected(best);
        best.GetComponent<SimpleButtonTutorial>()?.ButtonClick();
        await Wait.Frames(Hold, tutorial);
        tutorial.displayController?.OnEquipButtonPressed();
    }

    static async Task RunPresent()
    {
        if (GameObject.FindObjectOfType<PresentOpenArea>() is not { } station || PlayerController.Instance is not { } player) return;
        await Wait.Frames(Hold, station);
        player.Transform.Position = station.Transform.Position;
        var presents = UICanvasManager.Instance?.GetCanvasOfType<OpenPresentCanvasController>();
        await Wait.Until(() => presents is { GameObject.ActiveInHierarchy: true }, station);
        await Wait.Frames(Hold, station);
        if (presents!.allGiftSlots.Count > 0 && presents.allGiftSlots[0] is { } slot)
        {
            slot.OnClicked();
            slot.GetComponent<SimpleButtonTutorial>()?.ButtonClick();
        }
    }
}
