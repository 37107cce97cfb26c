using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The object templates of the pickups, made once per game: a coin per currency, one template per item kind,
/// the skull and the rarity beams. Each has a light body with one collider, a model and its rarity markers.
/// </summary>
public static class PickupTemplates
{
    sealed class Templates
    {
        public readonly Dictionary<string, GameObject> Made = new();
        public readonly Dictionary<ScriptableCurrency, CollectableCurrency> Coins = new(ReferenceEqualityComparer.Instance);
    }

    // The running game's templates, under the name the code below reads them by.
    static Dictionary<string, GameObject> made => HostState<Templates>.Current.Made;

    /// <summary>The colour of each rarity, Common to Eternal.</summary>
    public static readonly IReadOnlyList<Color> RarityColors =
    [
        new(0.92f, 0.92f, 0.92f), new(0.31f, 1f, 0.24f), new(0.24f, 0.72f, 1f), new(0.71f, 0.24f, 1f),
        new(1f, 0.53f, 0.24f), new(1f, 0.15f, 0.15f), new(1f, 0.88f, 0.3f), new(0.3f, 1f, 0.95f),
    ];

    public static Color RarityColor(int rarity) => RarityColors[Math.Clamp(rarity, 0, RarityColors.Count - 1)];

    /// <summary>The coin of a currency (its world template name, or its identifier when it names none).</summary>
    public static CollectableCurrency Coin(ScriptableCurrency currency)
    {
        // Each currency's coin is looked up once by name: every kill of a fight drops coins.
        var coins = HostState<Templates>.Current.Coins;
        if (coins.TryGetValue(currency, out var known)) return known;
        var name = string.IsNullOrEmpty(currency.WorldPrefab) ? "pickup_" + currency.ID : currency.WorldPrefab;
        var root = Made(name, (name, currency), static made =>
        {
            var (name, currency) = made;
            var go = Body(name, 0.18f);
            Model(go, PrimitiveShape.Cylinder, new Vector3(0.36f, 0.04f, 0.36f), CoinColor(currency), true);
            Player.ParticleEffects.CoinSparkle(go.Transform, CoinColor(currency));
            var coin = go.AddComponent<CollectableCurrency>();
            coin.currency = currency;
            coin.collectSoundEventReference = SynthBank.Coin;
            return go;
        });
        return coins[currency] = root.GetComponent<CollectableCurrency>()!;
    }

    /// <summary>An enemy's skull, handed out by the pool and returned to it.</summary>
    public static CollectableSkull Skull(ScriptableCurrency currency, string name = "pickup_Skull")
    {
        var root = Made(name, (name, currency), static made =>
        {
            var (name, currency) = made;
            var go = Body(name, 0.2f);
            Model(go, PrimitiveShape.Sphere, new Vector3(0.36f), new Color(0.9f, 0.88f, 0.8f), true);
            var skull = go.AddComponent<CollectableSkull>();
            skull.currency = currency;
            skull.collectSoundEventReference = SynthBank.Coin;
            return go;
        });
        return root.GetComponent<CollectableSkull>()!;
    }

    public static CollectableWeapon Weapon() => Item<CollectableWeapon>("pickup_Weapon", PrimitiveShape.Box, new Vector3(0.7f, 0.18f, 0.22f));
    public static CollectableArmor Armor() => Item<CollectableArmor>("pickup_Armor", PrimitiveShape.Box, new Vector3(0.4f, 0.4f, 0.25f));
    public static CollectableCharm Charm() => Item<CollectableCharm>("pickup_Charm", PrimitiveShape.Sphere, new Vector3(0.3f));
    public static CollectableLoot Loot() => Item<CollectableLoot>("pickup_Loot", PrimitiveShape.Box, new Vector3(0.3f, 0.3f, 0.3f));

    /// <summary>
    /// An object of a pool tag from the scene's pool; a scene without that pool gets a copy of the tag's beam
    /// template, so settled pickups always show their beam.
    /// </summary>
    public static GameObject? FromPool(string tag, Vector3 position, Transform parent) =>
        Managers.ResourceManager.Instance is { } pool && pool.HasPool(tag)
            ? pool.SpawnFromPool(tag, position, parent)
            : GameObject.Instantiate(Beam(tag), position, Quaternion.Identity, parent);

    /// <summary>The beam of a pool tag: a thin glowing column in the rarity's colour.</summary>
    public static GameObject Beam(string tag) => Made("beam_" + tag, () =>
    {
        var go = GameObject.CreateTemplate(tag);
        var index = LootBeam.AllTags.ToList().IndexOf(tag);
        var color = tag == LootBeam.Skull ? new Color(0.75f, 0.95f, 0.6f) : RarityColor(Math.Max(index, 0));
        var column = new GameObject("Beam", go.Transform).AddComponent<ShapeRenderer>();
        column.Shape = PrimitiveShape.Cylinder;
        column.Size = new Vector3(0.12f, 1.2f, 0.12f);
        column.Offset = new Vector3(0, 1.2f, 0);
        column.Color = new Color(color.R, color.G, color.B, 0.6f);
        column.Emission = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 1f);
        Player.ParticleEffects.BeamMotes(go.Transform, color);
        return go;
    });

    static T Item<T>(string name, PrimitiveShape shape, Vector3 size) where T : ItemCollectable, new()
    {
        var root = Made(name, (name, shape, size), static made =>
        {
            var (name, shape, size) = made;
            var go = Body(name, 0.25f);
            Model(go, shape, size, new Color(0.55f, 0.55f, 0.6f), false);
            var item = go.AddComponent<T>();
            for (var rarity = 0; rarity < RarityColors.Count; rarity++)
            {
                var marker = new GameObject("Rarity " + rarity, go.Transform).AddComponent<ShapeRenderer>();
                marker.Shape = PrimitiveShape.Cylinder;
                marker.Size = new Vector3(0.6f, 0.02f, 0.6f);
                marker.Offset = new Vector3(0, -0.2f, 0);
                marker.Color = RarityColor(rarity);
                marker.Emission = new Color(marker.Color.R * 0.6f, marker.Color.G * 0.6f, marker.Color.B * 0.6f, 1f);
                marker.GameObject.SetActive(rarity == 0);
                item.rarityDisplays.Add(marker.GameObject);
            }
            item.lootBeamTransform = go.Transform;
            return go;
        });
        return root.GetComponent<T>()!;
    }

    static GameObject Made(string key, Func<GameObject> make)
    {
        if (!made.TryGetValue(key, out var template)) made[key] = template = make();
        return template;
    }

    /// <summary>As <see cref="Made(string, Func{GameObject})"/>, with what the maker needs passed in, so a template found makes no closure.</summary>
    static GameObject Made<TState>(string key, TState state, Func<TState, GameObject> make)
    {
        if (!made.TryGetValue(key, out var template)) made[key] = template = make(state);
        return template;
    }

    /// <summary>A pickup's template root: a light body with one ball collider, on the layer of launched pickups.</summary>
    public static GameObject Body(string name, float radius)
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = GroundCollectable.LaunchedLayer;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        body.Drag = 0.4f;
        body.AngularDrag = 1f;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    static void Model(GameObject root, PrimitiveShape shape, Vector3 size, Color color, bool glow)
    {
        var model = new GameObject("Model", root.Transform).AddComponent<ShapeRenderer>();
        model.Shape = shape;
        model.Size = size;
        model.Color = color;
        if (glow) model.Emission = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, 1f);
    }

    static Color CoinColor(ScriptableCurrency currency) => currency.ID switch
    {
        "Cash" => new Color(0.98f, 0.8f, 0.2f),
        "Gems" => new Color(0.3f, 0.9f, 1f),
        "Skulls" => new Color(0.92f, 0.9f, 0.82f),
        _ => RarityColor(currency.CurrencyRarity),
    };
}
