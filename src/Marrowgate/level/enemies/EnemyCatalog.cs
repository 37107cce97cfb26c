/*
 * Reads the enemy kinds from JSON and turns each into an object template when it is first asked
 * for. Current yields the shared catalog, taking the result of ReadAhead if there is one and
 * loading the file itself otherwise. Load and Parse do not fail on a missing file or malformed
 * JSON but give an empty catalog, and single bad entries are reported and skipped. Template then
 * builds a kind after its hard-mode variant, so the variant can be linked in, and caches the
 * result by ID.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Zombies;

/// <summary>One authored enemy kind, as read from content/enemies/enemies.json.</summary>
public sealed class EnemyDefinition
{
    /// <summary>
    /// Key of the kind, compared with case; Parse leaves out an entry where it is empty.
    /// </summary>
    public string ID { get; init; } = "";
    public TargetableEnemyController.EnemyType Type { get; init; }
    public float HealthMultiplier { get; init; } = 1f;
    /// <summary>
    /// Empty means no loot table, which Build accepts without logging an error.
    /// </summary>
    public string LootTable { get; init; } = "";
    public string SkullTag { get; init; } = "Skull";
    public float Speed { get; init; } = 3f;
    public double TouchDamage { get; init; } = 8;
    public float AttackInterval { get; init; } = 1f;
    public float AggroRange { get; init; } = 9f;
    public float Scale { get; init; } = 1f;
    /// <summary>
    /// ID of another entry, which may stand earlier or later in the same array; empty means no
    /// variant.
    /// </summary>
    public string HardModeVariant { get; init; } = "";
    public bool AllowGameToEndWithoutKillingThis { get; init; }
    /// <summary>
    /// Red, green and blue; with fewer than three numbers Build takes the standard zombie's colour,
    /// and numbers past the third are ignored.
    /// </summary>
    public float[] Skin { get; init; } = [0.55f, 0.7f, 0.45f];
    public float[] Shirt { get; init; } = [0.45f, 0.35f, 0.3f];
    public float[] Pants { get; init; } = [0.3f, 0.28f, 0.35f];
    /// <summary>How the zombie of this kind moves and attacks.</summary>
    public ScriptableZombie Zombie { get; init; } = new();
    /// <summary>A boss, the loot goblin or the flying saucer; none for a plain zombie.</summary>
    public SpecialEnemyDefinition? Special { get; init; }
}

/// <summary>
/// The enemy kinds of the game and their object templates, made once per game on first use: a zombie-coloured
/// humanoid on the enemies' layer with its health, legs, body and the targetable base.
/// </summary>
public sealed class EnemyCatalog
{
    public const string DefaultFile = "enemies.json";

    sealed class Loaded
    {
        public EnemyCatalog? Catalog;
        public readonly ContentReadAhead<EnemyCatalog> Reading = new();
    }

    /// <summary>Where problem lines go while the definitions are read: null logs them at once.</summary>
    List<string>? held;

    readonly Dictionary<string, EnemyDefinition> definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Finished templates by ID. Repeated requests return the same object, so a change made to one
    /// is seen by everyone who asks later.
    /// </summary>
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public IReadOnlyCollection<EnemyDefinition> Definitions => definitions.Values;
    /// <summary>
    /// Filled by Parse only; a file that exists but cannot be read is reported without an entry
    /// here, since no catalog exists yet at that point.
    /// </summary>
    public List<string> Problems { get; } = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "enemies", DefaultFile);

    public static EnemyCatalog Current
    {
        get
        {
            var loaded = HostState<Loaded>.Current;
            // The first access settles the catalog: the read-ahead result wins, and only without
            // one is the file loaded on the calling thread.
            return loaded.Catalog ??= loaded.Reading.Take() ?? Load(DefaultPath);
        }
        set => HostState<Loaded>.Current.Catalog = value;
    }

    public EnemyDefinition? Find(string id) => definitions.GetValueOrDefault(id);

    /// <summary>Starts reading the shipped definitions on a worker thread while the game starts up (see <see cref="ContentReadAhead{T}"/>).</summary>
    public static void ReadAhead()
    {
        var loaded = HostState<Loaded>.Current;
        // Problems go into the held list here rather than straight to the log, because this load
        // runs on a worker thread.
        if (loaded.Catalog is null) loaded.Reading.Start(held => Load(DefaultPath, held));
    }

    public static EnemyCatalog Load(string path) => Load(path, null);

    static EnemyCatalog Load(string path, List<string>? held)
    {
        // A missing file counts as an empty list and is not reported as a problem.
        if (!File.Exists(path)) return Parse(Path.GetFileName(path), "[]", held);
        string json;
        try { json = File.ReadAllText(path); }
        catch (IOException e)
        {
            ContentErrors.Report(held, $"Enemy definitions {path} could not be read: {e.Message}");
            json = "[]";
        }
        return Parse(Path.GetFileName(path), json, held);
    }

    /// <summary>
    /// The converter lets enum values such as Type be written by name. The options are shared
    /// because the serializer caches its type information in them.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new() { Converters = { new JsonStringEnumConverter() } };

    public static EnemyCatalog Parse(string fileName, string json) => Parse(fileName, json, null);

    /// <summary>
    /// Malformed JSON loses the whole array, while an entry with an empty or repeated ID loses only
    /// itself; of two entries with the same ID the first is kept.
    /// </summary>
    static EnemyCatalog Parse(string fileName, string json, List<string>? held)
    {
        var catalog = new EnemyCatalog { held = held };
        EnemyDefinition[] entries;
        try { entries = JsonSerializer.Deserialize<EnemyDefinition[]>(json, ReadOptions) ?? []; }
        catch (JsonException e)
        {
            catalog.Report($"Enemy definitions {fileName} do not read: {e.Message}");
            catalog.held = null;
            return catalog;
        }
        foreach (var entry in entries)
        {
            if (entry.ID.Length == 0) { catalog.Report($"Enemy definitions {fileName}: an entry has no ID; it is left out."); continue; }
            if (!catalog.definitions.TryAdd(entry.ID, entry)) catalog.Report($"Enemy definitions {fileName}, {entry.ID}: the ID repeats; it is left out.");
        }
        // Checked only after all entries are filed, so a variant may be defined further down. The
        // entry itself stays, and its template is built without a variant.
        foreach (var entry in catalog.definitions.Values)
            if (entry.HardModeVariant.Length > 0 && !catalog.definitions.ContainsKey(entry.HardModeVariant))
                catalog.Report($"Enemy definitions {fileName}, {entry.ID}: the hard-mode variant \"{entry.HardModeVariant}\" is unknown; it has none.");
        // Both ways out let go of the held list, so the finished catalog keeps no hold on the
        // reader's list.
        catalog.held = null;
        return catalog;
    }

    void Report(string line)
    {
        Problems.Add(line);
        ContentErrors.Report(held, line);
    }

    /// <summary>The template of an enemy kind, or null for an unknown kind.</summary>
    public GameObject? Template(string id) => Template(id, new HashSet<string>(StringComparer.Ordinal));

    /// <summary>
    /// The set holds the IDs already begun in this request and ends cycles. If A names B and B
    /// names A, asking for A starts B, whose request for A gives null; B is built and cached
    /// without a variant, and A then gets B as its own.
    /// </summary>
    GameObject? Template(string id, HashSet<string> making)
    {
        if (templates.TryGetValue(id, out var made)) return made;
        if (!definitions.TryGetValue(id, out var d) || !making.Add(id)) return null;
        var variant = d.HardModeVariant.Length > 0 ? Template(d.HardModeVariant, making) : null;
        var template = Build(d, variant, other => Template(other, making));
        templates[id] = template;
        return template;
    }

    static Color ColorOf(float[] rgb, Color fallback) => rgb.Length >= 3 ? new Color(rgb[0], rgb[1], rgb[2]) : fallback;

    /// <summary>
    /// Only the model is scaled through its transform; the root stays unscaled, so the capsule and
    /// the anchor points multiply by Scale themselves.
    /// </summary>
    static GameObject Build(EnemyDefinition d, GameObject? hardModeVariant, Func<string, GameObject?> otherTemplate)
    {
        var root = GameObject.CreateTemplate(d.ID);
        root.Layer = Content.LevelLayers.Enemies;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f * d.Scale;
        capsule.Height = 1.8f * d.Scale;
        // The centre sits at half the height, so the capsule stands on the root's origin: at Scale
        // 2 it is 3.6 high, centred at 1.8.
        capsule.Center = new Vector3(0f, 0.9f * d.Scale, 0f);

        var look = new HumanoidLook(ColorOf(d.Skin, HumanoidLook.Zombie.Skin), ColorOf(d.Shirt, HumanoidLook.Zombie.Shirt), ColorOf(d.Pants, HumanoidLook.Zombie.Pants));
        var model = new GameObject("Body", root.Transform);
        model.Transform.LocalScale = new Vector3(d.Scale);
        var rig = HumanoidRig.Build(model, look);
        model.AddComponent<HumanoidRagdoll>().Layer = Content.LevelLayers.AwayFromPlayerSensors;

        var aim = new GameObject("Bullet Target", root.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1.2f * d.Scale, 0f);
        var skull = new GameObject("Skull Spawn", root.Transform);
        skull.Transform.LocalPosition = new Vector3(0f, 1.6f * d.Scale, 0f);

        var health = root.AddComponent<EnemyHealthController>();
        health.resourceManagedSkullString = d.SkullTag;
        health.skullSpawnTransform = skull.Transform;
        // Null both for no table and for an unknown name; only the unknown name is logged, and the
        // kind is still built.
        health.lootTable = d.LootTable.Length > 0 ? LootTableCatalog.Current.Find(d.LootTable) : null;
        if (d.LootTable.Length > 0 && health.lootTable is null)
            Log.Error($"Enemy {d.ID} names the unknown loot table \"{d.LootTable}\"; it drops only its skull.");

        // At death the health detaches and activates the objects in this list before it destroys
        // the enemy, so the burst outlives it.
        health.activateOnDeath.Add(Player.ParticleEffects.DeathBurst(root.Transform));
        // Health must be complete enough to hand over here, as both branches take it. A kind with
        // its own body skips the zombie parts, and the boss parts are added only when the result
        // is a ZombieController.
        var enemy = SpecialEnemyTemplates.IsOwnBody(d) ? SpecialEnemyTemplates.Equip(root, rig, d, health) : ZombieTemplates.Equip(root, rig, d, health);
        if (d.Special is not null && enemy is ZombieController zombie) SpecialEnemyTemplates.EquipBoss(root, rig, d, zombie, otherTemplate);
        // Set after the branches so that zombies and special bodies alike receive these values.
        enemy.ThisEnemyType = d.Type;
        enemy.BulletTargetTransform = aim.Transform;
        enemy.healthMultiplier = d.HealthMultiplier;
        enemy.AllowGameToEndWithoutKillingThis = d.AllowGameToEndWithoutKillingThis;
        enemy.hardModePrefab = hardModeVariant;
        // Follows the template and not the authored name, so an unknown or circular variant leaves
        // it false.
        enemy.HasHardModeVariant = hardModeVariant is not null;
        return root;
    }
}
