using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The authored values of a weapon's template: which controller kind it carries and the numbers that controller
/// reads. Values a kind needs beyond these stay in <see cref="Extra"/> under their own names.
/// </summary>
public sealed class WeaponTemplateData
{
    /// <summary>The controller kind: "Gun", "HeldBomb", "Melee" or "SpinningBlade".</summary>
    public string Kind { get; init; } = "Gun";

    /// <summary>The projectile template name of a gun ("Bullet", "Rocket", "Grenade", "Dart", "Harpoon"), empty for none.</summary>
    public string Projectile { get; init; } = "";

    public int Ammo { get; init; } = 1;
    public float FireRateDelayBeforeFiring { get; init; } = 0.5f;
    public float DamageRange { get; init; } = 8f;
    public float CritChance01 { get; init; }
    public bool CanFireOverWalls { get; init; }
    public bool IsChanneled { get; init; }
    public bool IsChargeWeapon { get; init; }
    public int BurstCount { get; init; } = 1;
    public bool CanHaveCharm { get; init; } = true;

    /// <summary>The charm weapon type flag of the weapon (Gun 1, Thrown 2, ExplosiveLauncher 4, Melee 8).</summary>
    public ScriptableCharm.CharmWeaponType WeaponType { get; init; } = ScriptableCharm.CharmWeaponType.Gun;

    public float ReloadTimer { get; init; } = 1.5f;
    public float BulletSpeed { get; init; } = 30f;
    public float Accuracy01 { get; init; } = 1f;
    public int NumberBulletsPerShot { get; init; } = 1;
    public bool PenetrateByDefault { get; init; }
    public bool HasLaser { get; init; }
    public float DisplayedWPAdder { get; init; }

    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; init; }
}
