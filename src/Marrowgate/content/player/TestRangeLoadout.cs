/*
 * Builds a fixed belt once, in the constructor, and then only answers lookups on it. An instance
 * id is the gun's place in the belt; it leads through saves to a weapon id, and that leads through
 * definitions to the catalogue's weapon.
 */
using System.Collections.Immutable;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>The test range's belt: four guns of the item catalogue at a fixed level, no bonus weapon.</summary>
public sealed class TestRangeLoadout : IWeaponLoadoutSource
{
    public static readonly ImmutableArray<string> WeaponIds = ["pistol_service", "shotgun_pump", "sniper_bolt", "minigun_rattler"];

    readonly Dictionary<int, WeaponInventoryManager.WeaponSave> saves = new();
    readonly Dictionary<string, ScriptableWeapon> definitions = new();
    readonly int[] ids;

    public TestRangeLoadout(IEnumerable<ScriptableWeapon> catalogue, int level)
    {
        // Throws if two catalogue entries share an ID.
        var known = catalogue.ToDictionary(w => w.ID);
        var list = new List<int>();
        foreach (var id in WeaponIds)
        {
            // A gun the catalogue lacks is skipped without leaving a gap: with no shotgun_pump,
            // sniper_bolt gets instance id 1 instead of 2.
            if (!known.TryGetValue(id, out var weapon)) continue;
            definitions[id] = weapon;
            saves[list.Count] = new WeaponInventoryManager.WeaponSave(id, level, 0, list.Count, 0);
            list.Add(list.Count);
        }
        ids = list.ToArray();
    }

    public IReadOnlyList<int> LoadoutInstanceIds => ids;
    public WeaponInventoryManager.WeaponSave? TryGetWeaponFromInstanceID(int instanceId) => saves.GetValueOrDefault(instanceId);
    public ScriptableWeapon? GetWeaponFromID(string weaponId) => definitions.GetValueOrDefault(weaponId);
    public ScriptableCharm? TryGetCharmFromID(string charmId) => null;
    public WeaponInventoryManager.WeaponSave? BonusWeaponEquipped => null;
    /// <summary>
    /// The bonus weapon stays null, so handlers are dropped instead of stored.
    /// </summary>
    public event Action<WeaponInventoryManager.WeaponSave?>? OnBonusWeaponChanged { add { } remove { } }
}
