/*
 * Supplies display models by name. ByName checks the per-game store and on a miss calls Make,
 * which searches the item catalogue and passes the hit to the Armor, Charm or Weapon builder.
 * These assemble a template from primitives through Part. Armour is shaped and coloured by its
 * type alone, while charms and weapons carry their rarity's colour.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>
/// The display models of the items the reveal stage turns: one per armour model name and charm model name of the
/// item definitions, and a plain gun shape per weapon, drawn from primitives and made once per game on first use.
/// </summary>
public static class ItemModelTemplates
{
    sealed class Made
    {
        /// <summary>
        /// Holds null for names that matched no item, so a miss is searched for only once.
        /// </summary>
        public readonly Dictionary<string, GameObject?> ByName = new(StringComparer.Ordinal);
    }

    /// <summary>The model of an armour's, a charm's or a weapon's model name, or none for a name no item uses.</summary>
    public static GameObject? ByName(string name)
    {
        // An empty name means no model; returning here keeps it from matching an item whose model
        // name is blank.
        if (name.Length == 0) return null;
        var made = HostState<Made>.Current.ByName;
        if (!made.TryGetValue(name, out var template)) made[name] = template = Make(name);
        return template;
    }

    /// <summary>
    /// The order decides when a name occurs twice: armour comes before charms, charms before
    /// weapons, and the first match within a list wins. Weapons are matched by ID, the other two by
    /// their model name.
    /// </summary>
    static GameObject? Make(string name)
    {
        var catalog = ItemCatalog.Current;
        foreach (var armor in catalog.Armor)
            if (armor.ArmorPrefab == name) return Armor(name, armor.ThisArmorType);
        foreach (var charm in catalog.Charms)
            if (charm.CharmPrefab == name) return Charm(name, RarityColor((int)charm.Rarity));
        foreach (var weapon in catalog.Weapons)
            if (weapon.ID == name) return Weapon(name, RarityColor((int)weapon.Rarity));
        return null;
    }

    /// <summary>
    /// Indexed by the rarity's number, so the order of the colours matters.
    /// </summary>
    static readonly Color[] RarityColors =
    [
        new(0.7f, 0.7f, 0.7f), new(0.35f, 0.8f, 0.35f), new(0.3f, 0.55f, 0.95f), new(0.65f, 0.35f, 0.9f),
        new(0.98f, 0.7f, 0.15f), new(0.3f, 0.9f, 0.9f), new(0.95f, 0.35f, 0.55f), new(1f, 0.95f, 0.7f),
    ];

    /// <summary>
    /// Clamps to the eight colours, so an out-of-range rarity still gets one: -1 takes the first
    /// and 9 the last.
    /// </summary>
    static Color RarityColor(int rarity) => RarityColors[Math.Clamp(rarity, 0, RarityColors.Length - 1)];

    static readonly Color Metal = new(0.62f, 0.64f, 0.68f);
    static readonly Color Cloth = new(0.42f, 0.36f, 0.28f);
    static readonly Color Leather = new(0.45f, 0.28f, 0.16f);

    /// <summary>
    /// Each case builds around the template's origin, with small parts set slightly into or onto
    /// the main one so that no gap shows.
    /// </summary>
    static GameObject Armor(string name, ScriptableArmor.ArmorType type)
    {
        var root = GameObject.CreateTemplate(name);
        switch (type)
        {
            case ScriptableArmor.ArmorType.Helm:
                Part(root, PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.8f, 1f), Metal);
                Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(1.3f, 0.08f, 1.3f), Metal);
                break;
            case ScriptableArmor.ArmorType.Chest:
                Part(root, PrimitiveShape.Box, Vector3.Zero, new Vector3(1f, 1.2f, 0.5f), Cloth);
                // The plate reaches from z 0.235 to 0.285 while the cloth ends at 0.25, so it is
                // sunk in a little and still stands out.
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0.1f, 0.26f), new Vector3(0.8f, 0.7f, 0.05f), Metal);
                break;
            case ScriptableArmor.ArmorType.Meds:
                Part(root, PrimitiveShape.Box, Vector3.Zero, new Vector3(1f, 0.8f, 0.45f), new Color(0.92f, 0.92f, 0.9f));
                // The two bars cross on the front face at z 0.225 and rise 0.03 from it; level
                // with the face they would flicker against it.
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0f, 0.24f), new Vector3(0.5f, 0.14f, 0.03f), new Color(0.85f, 0.15f, 0.15f));
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0f, 0.24f), new Vector3(0.14f, 0.5f, 0.03f), new Color(0.85f, 0.15f, 0.15f));
                break;
            case ScriptableArmor.ArmorType.Food:
                Part(root, PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 1f, 0.7f), new Color(0.75f, 0.3f, 0.2f));
                Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0.52f, 0f), new Vector3(0.72f, 0.05f, 0.72f), Metal);
                break;
            case ScriptableArmor.ArmorType.Tools:
                Part(root, PrimitiveShape.Box, new Vector3(0f, -0.2f, 0f), new Vector3(0.16f, 1.1f, 0.16f), Leather);
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.26f, 0.26f), Metal);
                break;
            // Any type without a case of its own gets this leather shape on a dark sole, so a new
            // armour type still shows a model.
            default:
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.5f, 0.3f, 1f), Leather);
                Part(root, PrimitiveShape.Box, new Vector3(0f, 0.35f, -0.2f), new Vector3(0.5f, 0.5f, 0.35f), Leather);
                Part(root, PrimitiveShape.Box, new Vector3(0f, -0.18f, 0.15f), new Vector3(0.54f, 0.08f, 1.04f), new Color(0.15f, 0.15f, 0.15f));
                break;
        }
        return root;
    }

    static GameObject Charm(string name, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        var gem = Part(root, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.8f, 1f, 0.8f), color);
        // The gem glows at 40 percent of its own colour: (0.3, 0.55, 0.95) gives (0.12, 0.22,
        // 0.38). Alpha is set apart from this so it stays 1.
        gem.Emission = new Color(color.R * 0.4f, color.G * 0.4f, color.B * 0.4f, 1f);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.3f, 0.12f, 0.3f), Metal);
        return root;
    }

    static GameObject Weapon(string name, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        Part(root, PrimitiveShape.Box, new Vector3(0.2f, 0.1f, 0f), new Vector3(1.4f, 0.25f, 0.2f), Metal);
        // Only the grip shows the rarity. Its top at 0.025 reaches into the body, whose underside
        // is at -0.025, so the two look joined.
        Part(root, PrimitiveShape.Box, new Vector3(-0.3f, -0.25f, 0f), new Vector3(0.22f, 0.55f, 0.18f), color);
        return root;
    }

    /// <summary>
    /// Names each part after its shape, so a model may hold several children with the same name;
    /// don't look parts up by name.
    /// </summary>
    static ShapeRenderer Part(GameObject root, PrimitiveShape shape, Vector3 at, Vector3 size, Color color) =>
        SceneKit.Shape(shape.ToString(), shape, at, size, color, root.Transform);
}
