/*
 * Builds and keeps, by name, the templates that pools copy: blood, damage numbers, casings, loot
 * beams and skulls, plus those other code registers. PoolDefinitions.Parse asks Get for each
 * entry's template, and Get returns the one already made or runs the name's factory and stores the
 * result. Both dictionaries sit in one Registry reached through HostState, whose constructor adds
 * the built-in factories, so these are in place before the first lookup. A Register call affects
 * only later Get calls; pools already filled keep the template they were given.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Managers;

/// <summary>
/// The templates that pool definitions name, made once per game on first use. The pool's own effects are
/// built in with the pickups' beams and skulls; other parts of the game register the templates of what they pool by name.
/// </summary>
public static class PoolTemplates
{
    public const string Blood = "Blood";
    public const string DamageNumber = "DamageNumber";
    public const string DamageNumberCrit = "DamageNumberCrit";
    public const string DamageNumberDot = "DamageNumberDOT";
    public const string Casing = "Casing";
    public const string Skull = "Skull";
    public const string HardSkull = "HardSkull";

    sealed class Registry
    {
        public readonly Dictionary<string, Func<GameObject?>> Factories = new(StringComparer.Ordinal);
        public readonly Dictionary<string, GameObject> Made = new(StringComparer.Ordinal);

        /// <summary>
        /// Passes its own dictionary in, so the built-ins are filled without reading HostState
        /// while this registry is still being constructed.
        /// </summary>
        public Registry() => RegisterBuiltIns(Factories);
    }

    // The running game's registry, under the names the code below reads it by.
    static Dictionary<string, Func<GameObject?>> factories => HostState<Registry>.Current.Factories;
    static Dictionary<string, GameObject> made => HostState<Registry>.Current.Made;

    /// <summary>Makes <paramref name="make"/> the source of the named template (replacing an earlier one).</summary>
    public static void Register(string name, Func<GameObject?> make)
    {
        factories[name] = make;
        // Dropping the made template forces the next Get to run the new factory; otherwise the old
        // object would keep being returned.
        made.Remove(name);
    }

    /// <summary>The named template, or null when nothing makes it.</summary>
    public static GameObject? Get(string name)
    {
        if (made.TryGetValue(name, out var template)) return template;
        // A factory that yields null is not remembered, so the next Get runs it again; a skull
        // whose currency is not available yet can still be made later.
        if (!factories.TryGetValue(name, out var make) || make() is not { } built) return null;
        made[name] = built;
        return built;
    }

    static void RegisterBuiltIns(Dictionary<string, Func<GameObject?>> factories)
    {
        factories[Blood] = MakeBlood;
        factories[DamageNumber] = () => MakeDamageNumber(DamageNumber, Color.White, 0.032f);
        factories[DamageNumberCrit] = () => MakeDamageNumber(DamageNumberCrit, new Color(1f, 0.82f, 0.2f), 0.045f);
        factories[DamageNumberDot] = () => MakeDamageNumber(DamageNumberDot, new Color(0.55f, 1f, 0.35f), 0.026f);
        factories[Casing] = MakeCasing;
        // Each pass of the loop has its own tag variable, so every stored factory builds the beam
        // of its own tag although it runs later.
        foreach (var tag in LootBeam.AllTags) factories[tag] = () => PickupTemplates.Beam(tag);
        factories[Skull] = () => SkullOf(CurrencyManager.SkullsID, "pickup_Skull");
        factories[HardSkull] = () => SkullOf(CurrencyManager.HardModeSkullsID, "pickup_HardSkull");
    }

    static GameObject? SkullOf(string currencyId, string name) =>
        LootLinks.Current.Currency(currencyId) is { } currency ? PickupTemplates.Skull(currency, name).GameObject : null;

    static GameObject MakeBlood()
    {
        var go = GameObject.CreateTemplate(Blood);
        // PooledEffect switches the object off after 0.35 seconds, which is what returns it to the
        // pool's queue for reuse.
        go.AddComponent<PooledEffect>().lifetime = 0.35f;
        ParticleEffects.BloodSpray(go);
        foreach (var (offset, size) in new[] { (Vector3.Zero, 0.28f), (new Vector3(0.12f, 0.08f, 0.1f), 0.16f), (new Vector3(-0.1f, -0.05f, 0.14f), 0.12f) })
        {
            var drop = new GameObject("Drop", go.Transform).AddComponent<ShapeRenderer>();
            drop.Shape = PrimitiveShape.Sphere;
            drop.Size = new Vector3(size);
            drop.Offset = offset;
            drop.Color = new Color(0.45f, 0.05f, 0.05f);
        }
        return go;
    }

    static GameObject MakeDamageNumber(string name, Color color, float size)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<ScreenText>();
        // The namespace is needed because the DamageNumber string constant hides the component
        // type of the same name inside this class.
        var number = go.AddComponent<Managers.DamageNumber>();
        number.color = color;
        number.size = size;
        return go;
    }

    static GameObject MakeCasing()
    {
        var go = GameObject.CreateTemplate(Casing);
        go.Layer = Content.LevelLayers.AwayFromPlayerSensors;
        var shell = go.AddComponent<ShapeRenderer>();
        shell.Shape = PrimitiveShape.Cylinder;
        shell.Size = new Vector3(0.04f, 0.1f, 0.04f);
        shell.Color = new Color(0.85f, 0.65f, 0.25f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.02f;
        body.KeepsBodyWhileOff = true;
        // The box has the same measurements as the drawn shell, so the casing rests where it is
        // seen to rest.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.1f, 0.04f);
        go.AddComponent<BulletCasing>();
        return go;
    }
}
