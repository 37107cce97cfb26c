using System.Globalization;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta;

public sealed partial class ScriptableGameWorld
{
    /// <summary>
    /// A cap on how many items of a kind may drop in a world: counts per item identifier (or per group of items for a
    /// shared cap: the listed weapons together, armour by the slot it is worn in), saved under
    /// <see cref="UniqueID"/> as "id,count" entries joined by "|", plus the running level's count that is never saved.
    /// </summary>
    public sealed class DropRestriction
    {
        public enum Type { Weapon = 0, Armor = 1 }

        public string UniqueID = "";
        public Type RestrictionType;
        public ItemRarity Rarity;
        public int TotalNumber;
        public bool IncrementAllDropValuesTogether;
        public List<DropNumber> allDrops = new();

        public sealed class DropNumber
        {
            public DropNumber(string id, int number)
            {
                ID = id;
                Number = number;
            }

            public string ID;
            public int Number;
            public int TempDropRestriction;
        }

        /// <summary>Reads the saved counts, then gives every catalogue item it counts an entry; entries of unknown items stay.</summary>
        public void Initialize()
        {
            var catalogue = DropCatalogue.Current;
            allDrops = new List<DropNumber>();
            var text = Prefs.GetString(UniqueID);
            if (text.Length > 0)
            {
                foreach (var entry in text.Split('|'))
                {
                    var parts = entry.Split(',');
                    if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                        allDrops.Add(new DropNumber(parts[0], count));
                }
            }
            var counted = RestrictionType == Type.Weapon
                ? catalogue.Weapons.Where(w => w.Rarity == Rarity).Select(w => w.ID)
                : catalogue.Armor.Select(a => a.ID);
            foreach (var id in counted)
                if (Find(id) is null) allDrops.Add(new DropNumber(id, 0));
        }

        public void Save() =>
            Prefs.SetString(UniqueID, string.Join("|", allDrops.Select(d => d.ID + "," + d.Number.ToString(CultureInfo.InvariantCulture))));

        public void TryAdd(string id)
        {
            if (Count(id, saved: true)) Save();
        }

        public void TryAddTemp(string id) => Count(id, saved: false);

        /// <summary>
        /// Counts a drop of a listed item; other items (a weapon gained under an armour cap) count nothing. A shared
        /// cap counts the drop against every entry of its group: all listed weapons, or the armour of the same kind.
        /// </summary>
        bool Count(string id, bool saved)
        {
            if (Find(id) is not { } dropped) return false;
            if (!IncrementAllDropValuesTogether)
            {
                Bump(dropped, saved);
                return true;
            }
            var catalogue = DropCatalogue.Current;
            var kind = KindOf(catalogue, id);
            foreach (var drop in allDrops)
                if (drop == dropped || RestrictionType == Type.Weapon || kind is not null && KindOf(catalogue, drop.ID) == kind) Bump(drop, saved);
            return true;
        }

        static void Bump(DropNumber drop, bool saved)
        {
            if (saved) drop.Number++;
            else drop.TempDropRestriction++;
        }

        static ScriptableArmor.ArmorType? KindOf(DropCatalogue catalogue, string id)
        {
            foreach (var (armor, kind) in catalogue.Armor)
                if (armor == id) return kind;
            return null;
        }

        public void ClearAllTemp()
        {
            foreach (var drop in allDrops) drop.TempDropRestriction = 0;
        }

        /// <summary>Reads the saved counts back and writes them again; the running level's counts drop to 0.</summary>
        public void Reset()
        {
            Initialize();
            Save();
        }

        public bool IsRestricted(string id) => Find(id) is { } entry && entry.Number + entry.TempDropRestriction >= TotalNumber;

        DropNumber? Find(string id) => allDrops.FirstOrDefault(d => d.ID == id);
    }
}
