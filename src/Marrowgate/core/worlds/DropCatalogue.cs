using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Meta;

/// <summary>
/// The item definitions drop restrictions count: every weapon with its rarity and every armour piece with its kind
/// (the slot it is worn in), by identifier.
/// The inventories own the catalogues and install <see cref="Source"/>; until then nothing is counted beyond the saved entries.
/// </summary>
public sealed record DropCatalogue(IReadOnlyList<(string ID, ItemRarity Rarity)> Weapons, IReadOnlyList<(string ID, ScriptableArmor.ArmorType Kind)> Armor)
{
    public static readonly DropCatalogue Empty = new([], []);

    sealed class Installed
    {
        public Func<DropCatalogue> Source = () => Empty;
    }

    public static Func<DropCatalogue> Source { get => HostState<Installed>.Current.Source; set => HostState<Installed>.Current.Source = value; }

    public static DropCatalogue Current => Source();
}
