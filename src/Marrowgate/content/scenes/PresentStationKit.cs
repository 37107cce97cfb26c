/*
 * Dresses a PresentOpenArea that already exists, building primitives under its transform and
 * handing the references back through the area's fields. Positions are worked out from the given
 * point, with the pedestal 2.2 units along z from it. Colours come from PickupTemplates and the
 * default gift from ItemCatalog.Current, so the catalogue must be ready before Dress is called.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Content;

/// <summary>The present station's look: a pedestal with a beam per rarity over it and three display places beside it.</summary>
public static class PresentStationKit
{
    static readonly Color Stone = new(0.45f, 0.42f, 0.4f);

    public static void Dress(PresentOpenArea area, Vector3 at)
    {
        var centre = at + new Vector3(0f, 0f, 2.2f);
        SceneKit.Shape("Pedestal", PrimitiveShape.Cylinder, centre + new Vector3(0f, 0.3f, 0f), new Vector3(1.3f, 0.6f, 1.3f), Stone, area.Transform);
        var top = new GameObject("Pedestal Top", area.Transform);
        top.Transform.Position = centre + new Vector3(0f, 0.6f, 0f);
        area.spawnTransform = top.Transform;
        var beams = new GameObject[RarityScale.Count];
        // The index is the rarity, for the colour and for the slot in rarityBeams alike. Beams
        // start inactive, so none shows until one is switched on.
        for (var r = 0; r < beams.Length; r++)
        {
            var beam = SceneKit.Shape("Beam " + r, PrimitiveShape.Cylinder, centre + new Vector3(0f, 3f, 0f), new Vector3(0.9f, 6f, 0.9f), PickupTemplates.RarityColor(r) with { A = 0.35f }, area.Transform);
            beam.Emission = (PickupTemplates.RarityColor(r) * 0.6f) with { A = 1f };
            beams[r] = beam.GameObject;
            beams[r].SetActive(false);
        }
        area.rarityBeams = beams;
        var places = new Transform[3];
        for (var i = 0; i < places.Length; i++)
        {
            var place = new GameObject("Display " + i, area.Transform);
            place.Transform.Position = centre + new Vector3(1.6f + i * 0.9f, 0f, 0.3f);
            place.Transform.LocalScale = new Vector3(0.6f);
            places[i] = place.Transform;
        }
        area.spawnPositions = places;
        // The gift of lowest rarity; on a tie the one listed first wins, and an empty catalogue
        // gives null.
        area.defaultGift = ItemCatalog.Current.Gifts.OrderBy(g => g.Rarity).FirstOrDefault();
        area.modelTemplate = GiftModelTemplates.ByName;
    }
}
