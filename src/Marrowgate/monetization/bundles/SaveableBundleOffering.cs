using System.Globalization;

namespace Marrowgate.Meta;

/// <summary>A live bundle offering: the bundle, the rarity it offers and the tag of its countdown; saved as "ID,rarity,tag".</summary>
public sealed class SaveableBundleOffering(ScriptableBaseBundle bundle, int armorRarity, string timerID)
{
    public ScriptableBaseBundle AssociatedBundle { get; } = bundle;
    public int ArmorRarity { get; } = armorRarity;
    public string TimerID { get; } = timerID;

    public string ToRecord() => AssociatedBundle.ID + "," + ArmorRarity.ToString(CultureInfo.InvariantCulture) + "," + TimerID;
}
