/*
 * Creates the hub's tutorial objects and hands each one the spots, stations and screen parts it
 * works with. Build reads the current tutorial catalogue, turns its letters into live objects
 * through two local lookups, and adds a tutorial only when the object it hangs on is found.
 * FirstWeapon does the same for the weapon screen and is the last step of Build. Stations, spots
 * and screens must exist before the call, because the lookups run once and their results are
 * stored.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.UI;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The hub's guided sequences, bound to the spots, stations and screens that content/hub/tutorials.json names.</summary>
public static class HubTutorialKit
{
    public static void Build(IReadOnlyDictionary<char, (SewerZoneTrigger Station, Vector3 At)> stations, IReadOnlyList<UnlockableGroundSpot> spots,
        HubBuildOutCatalog buildOut, UICanvasManager screens)
    {
        var catalog = HubTutorialCatalog.Current;
        var root = new GameObject("Hub Tutorials");
        // Goes from letter to build-out data, then from that data's Name to the object carrying
        // it, so a spot object must keep its catalogue name. A miss at either step gives null.
        UnlockableGroundSpot? Spot(string letter) =>
            buildOut.Spots.FirstOrDefault(s => s.Letter == letter) is { } data ? spots.FirstOrDefault(s => s.GameObject.Name == data.Name) : null;
        // The cast makes a station of another type count as missing: the result is null, with
        // nothing logged.
        T? Station<T>(string letter) where T : SewerZoneTrigger => letter.Length == 1 && stations.TryGetValue(letter[0], out var placed) ? placed.Station as T : null;

        // Only the activating spot is required here. The wheel and the refinery may come back null
        // and the tutorial is still created.
        if (catalog.SecondZoneTutorial is { } zone && Spot(zone.ActivatesAfter) is { } after)
        {
            var tutorial = new GameObject(nameof(SecondZoneTutorial), root.Transform).AddComponent<SecondZoneTutorial>();
            tutorial.activatesAfter = after;
            // Letters that find no spot drop out, so the array can be shorter than the catalogue's
            // list, with its order kept.
            tutorial.spotsToUnlock = zone.SpotsToUnlock.Select(Spot).OfType<UnlockableGroundSpot>().ToArray();
            tutorial.spinWheel = Station<SpinWheelInteractionZone>(zone.SpinWheel)?.spinWheel;
            tutorial.skullCrushArea = Station<SkullCrusherArea>(zone.Refinery);
        }
        if (catalog.PresentTutorial is { } present && Station<PresentOpenArea>(present.Station) is { } presents)
            new GameObject(nameof(SewerTutorialBoxUnlock), root.Transform).AddComponent<SewerTutorialBoxUnlock>().presentOpenArea = presents;
        if (catalog.FirstWeaponTutorial is { } weapon && Station<WeaponSmithArea>(weapon.Smith) is { } smith)
            FirstWeapon(root.Transform, smith, screens);
    }

    /// <summary>The first-weapon tutorial bound to the smith and the weapon screen's buttons; none without a weapon screen.</summary>
    public static SewerTutorialFirstWeaponController? FirstWeapon(Transform root, WeaponSmithArea smith, UICanvasManager screens)
    {
        if (screens.GetCanvasOfType<WeaponInventoryCanvas>() is not { } screen)
        {
            Log.Error("The hub has no weapon screen; the first-weapon tutorial is left out.");
            return null;
        }
        var tutorial = new GameObject(nameof(SewerTutorialFirstWeaponController), root).AddComponent<SewerTutorialFirstWeaponController>();
        tutorial.weaponSmithArea = smith;
        tutorial.inventoryCanvas = screen;
        tutorial.displayController = screen.weaponDisplayController;
        // The null-conditional steps here and below leave a field null when that part of the
        // screen is absent.
        tutorial.equipButton = screen.weaponDisplayController?.equipButton;
        tutorial.upgradeButton = screen.weaponDisplayController?.upgradeButton?.GetComponent<Button>();
        tutorial.exitButton = screen.Transform.Find("Body/" + WeaponScreenKit.CloseName)?.GameObject;
        tutorial.mergeRoot = screen.Transform.Find("Body/" + WeaponScreenKit.MergeRootName)?.GameObject;
        tutorial.startButtonParent = screens.GetCanvasOfType<SewerBaseCanvasController>()?.startLevelParent;
        return tutorial;
    }
}
