/*
 * Turns a present's model name into a chest template: ByName looks in the per-game store, then
 * finds the gift in the item catalogue, and Make assembles the primitives and wires them to an
 * OpenableBonusChest.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.Content;

/// <summary>The presents' models: a chest in the present's rarity colour with a lid and crossed chains, made once per game.</summary>
public static class GiftModelTemplates
{
    sealed class Made
    {
        /// <summary>
        /// A null value means the name was looked up and no gift uses it, so the catalogue is not
        /// searched again.
        /// </summary>
        public readonly Dictionary<string, GameObject?> ByName = new(StringComparer.Ordinal);
    }

    static readonly Color Chain = new(0.25f, 0.25f, 0.28f);

    /// <summary>The model of a present's model name, or none for a name no present uses.</summary>
    public static GameObject? ByName(string name)
    {
        var made = HostState<Made>.Current.ByName;
        if (made.TryGetValue(name, out var template)) return template;
        // If several gifts share a model name, the first one's rarity colours the chest for all of
        // them.
        var gift = ItemCatalog.Current.Gifts.FirstOrDefault(g => g.GiftPrefab == name);
        made[name] = template = gift is null ? null : Make(name, PickupTemplates.RarityColor((int)gift.Rarity));
        return template;
    }

    static GameObject Make(string name, Color colour)
    {
        var root = GameObject.CreateTemplate(name);
        Part(root.Transform, "Box", PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(1f, 0.8f, 0.8f), colour);
        Part(root.Transform, "Lid", PrimitiveShape.Box, new Vector3(0f, 0.88f, 0f), new Vector3(1.08f, 0.18f, 0.88f), colour * 0.8f);
        Part(root.Transform, "Band", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 0.98f, 0.84f), new Color(1f, 0.85f, 0.3f));
        // The crossed bars and the lock share this parent so the chest can handle them as one
        // object through chainsParent.
        var chains = new GameObject("Chains", root.Transform);
        var a = Part(chains.Transform, "Chain A", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.42f), new Vector3(1.3f, 0.1f, 0.06f), Chain);
        a.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 35f);
        var b = Part(chains.Transform, "Chain B", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.42f), new Vector3(1.3f, 0.1f, 0.06f), Chain);
        b.Transform.LocalRotation = MathX.FromEuler(0f, 0f, -35f);
        // Its front lies at z -0.50 and the chains' at -0.45, so the lock stands out before them.
        Part(chains.Transform, "Lock", PrimitiveShape.Box, new Vector3(0f, 0.45f, -0.46f), new Vector3(0.22f, 0.26f, 0.08f), new Color(0.6f, 0.6f, 0.62f));
        var drop = new GameObject("Drop", root.Transform);
        // Just above the lid, whose top is at 0.97, so what spawns here starts clear of the chest.
        drop.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var chest = root.AddComponent<OpenableBonusChest>();
        chest.chainsParent = chains;
        chest.spawnPosition = drop.Transform;
        return root;
    }

    static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour)
    {
        var renderer = new GameObject(name, parent).AddComponent<ShapeRenderer>();
        renderer.Transform.LocalPosition = at;
        renderer.Shape = shape;
        renderer.Size = size;
        // Forces full opacity, so a shaded colour such as the lid's cannot come out see-through.
        renderer.Color = colour with { A = 1f };
        return renderer;
    }
}
