using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A pickup that shows one item: its rarity marker while it lies there and its rarity's beam once it settles.
/// </summary>
public abstract class ItemCollectable : GroundCollectable
{
    /// <summary>Marker objects indexed by rarity; the one of the item's rarity is shown.</summary>
    public List<GameObject> rarityDisplays = new();
    /// <summary>Where the beam stands.</summary>
    public Transform? lootBeamTransform;

    protected void ShowRarity(int rarity)
    {
        for (var i = 0; i < rarityDisplays.Count; i++)
            if (rarityDisplays[i].IsLive()) rarityDisplays[i].SetActive(i == rarity);
    }

    /// <summary>The beam's kind and rarity.</summary>
    protected abstract (LootBeam.Kind Kind, int Rarity) Beam { get; }

    protected override void OnAsleep()
    {
        var (kind, rarity) = Beam;
        var anchor = lootBeamTransform.IsLive() ? lootBeamTransform! : Transform;
        lootObject = PickupTemplates.FromPool(LootBeam.TagFor(kind, rarity), anchor.Position, anchor);
        // The item may have come to rest on its side; its beam and marker stand upright.
        if (lootObject.IsLive()) lootObject!.Transform.Rotation = Quaternion.Identity;
        foreach (var marker in rarityDisplays)
            if (marker.IsLive()) marker.Transform.Rotation = Quaternion.Identity;
    }

}
