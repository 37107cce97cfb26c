using System.Numerics;
using Marrowgate.Engine.Logging;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>A weapon lying in a tutorial level that the pointer shows and the exit waits for.</summary>
public static class TutorialPickupKit
{
    /// <summary>The level the weapon is granted at: the tutorial's own, whatever the player has done before.</summary>
    public const int WeaponLevel = 1;

    public static void Place(LevelLayout layout, LevelObjects.Entry entry, Vector3 at)
    {
        if (ItemCatalog.Current.Weapons.FirstOrDefault(w => w.ID == entry.Weapon) is not { } weapon)
        {
            Log.Error($"Level {layout.Name}: the tutorial pickup names the unknown weapon \"{entry.Weapon}\"; nothing is placed.");
            return;
        }
        var pickup = GroundCollectable.SpawnWeapon(weapon, 0, WeaponLevel, 0, at + new Vector3(0f, 0.4f, 0f));
        pickup.GameObject.AddComponent<TutorialPickupStarter>().pickup = pickup;
    }
}
