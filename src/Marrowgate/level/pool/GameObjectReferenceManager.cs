using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived holder of shared templates and materials (the pickups of drops, the player for revives, the
/// hard-mode light and water, evolved-weapon materials...) and of the seeded level roll of dropped weapons.
/// </summary>
public sealed class GameObjectReferenceManager : Component
{
    public static GameObjectReferenceManager? Instance => SingleInstance.Live<GameObjectReferenceManager>();

    public GameObject? WeaponDropLootPrefab { get; set; }
    public GameObject? LootDropLootPrefab { get; set; }
    public GameObject? CharmDropLootPrefab { get; set; }
    public GameObject? ArmorDropLootPrefab { get; set; }
    public GameObject? PlayerPrefab { get; set; }
    public GameObject? GroundIndicatorPrefab { get; set; }
    public GameObject? HardModeLight { get; set; }
    public Color SilverGunMaterial { get; set; } = new(0.78f, 0.8f, 0.84f);
    public Color GoldGunMaterial { get; set; } = new(1f, 0.8f, 0.25f);
    public GameObject? GroundExplode { get; set; }
    public GameObject? SleepingPrefab { get; set; }
    public ScriptableLoot? GoldenTags { get; set; }
    public GameObject? PresentUnlockWorld { get; set; }
    public GameObject? BossDefeatedCanvas { get; set; }
    public Color HardModeWater { get; set; } = new(0.12f, 0.05f, 0.08f);

    /// <summary>Distribution of the random extra weapon levels over a uniform draw.</summary>
    public AnimationCurve weaponLevelCurve01 = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 4f), new Keyframe(1f, 20f));

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        HardModeLight ??= DefaultHardModeLight();
        WeaponDropLootPrefab ??= PickupTemplates.Weapon().GameObject;
        LootDropLootPrefab ??= PickupTemplates.Loot().GameObject;
        CharmDropLootPrefab ??= PickupTemplates.Charm().GameObject;
        ArmorDropLootPrefab ??= PickupTemplates.Armor().GameObject;
        PlayerPrefab ??= Content.GameTemplates.Player;
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    /// <summary>The dim, cold light of a dark level.</summary>
    static GameObject DefaultHardModeLight()
    {
        var go = GameObject.CreateTemplate("Hard Mode Light");
        go.Transform.Rotation = MathX.FromEuler(60f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.Color = new Color(0.55f, 0.6f, 0.8f);
        light.Intensity = 0.45f;
        light.Ambient = new Color(0.08f, 0.08f, 0.12f);
        return go;
    }

    /// <summary>The level of a dropped weapon: a base from the reference level plus a seeded extra, at least 1.</summary>
    public int GetRandomWeaponLevel(int seed) => WeaponLevelFor(ReferenceLevel(), seed, weaponLevelCurve01);

    /// <summary>Inside a level, the level being played (the highest reached in hard mode); in the hub, the highest reached.</summary>
    static int ReferenceLevel()
    {
        if (GameWorldManager.Instance is not { } worlds) return 0;
        if (GameManager.Instance is null || worlds.HardModeEnabled) return worlds.MaxLevelProgress;
        return worlds.ActiveWorld?.GetLevelOn("")?.AssignedLevelIndex ?? 0;
    }

    public static int WeaponLevelFor(int referenceLevel, int seed, AnimationCurve curve)
    {
        var random = new Random(seed);
        var baseLevel = (int)MathF.Round(referenceLevel / 1.5f - 15f, MidpointRounding.ToEven);
        var extra = (int)MathF.Round(curve.Evaluate((float)random.NextDouble()) * 0.5f, MidpointRounding.ToEven);
        return Math.Max(1, baseLevel + extra);
    }
}
