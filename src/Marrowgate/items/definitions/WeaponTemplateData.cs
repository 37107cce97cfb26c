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
    public string Kind { get; set; } = "Gun";

    /// <summary>The projectile template name of a gun ("Bullet", "Rocket", "Grenade", "Dart", "Harpoon"), empty for none.</summary>
    public string Projectile { get; set; } = "";

    public int Ammo { get; set; } = 1;
    public float FireRateDelayBeforeFiring { get; set; } = 0.5f;
    public float DamageRange { get; set; } = 8f;
    public float CritChance01 { get; set; }
    public bool CanFireOverWalls { get; set; }
    public bool IsChanneled { get; set; }
    public bool IsChargeWeapon { get; set; }
    public int BurstCount { get; set; } = 1;
    public bool CanHaveCharm { get; set; } = true;

    /// <summary>The charm weapon type flag of the weapon (Gun 1, Thrown 2, ExplosiveLauncher 4, Melee 8).</summary>
    public ScriptableCharm.CharmWeaponType WeaponType { get; set; } = ScriptableCharm.CharmWeaponType.Gun;

    public float ReloadTimer { get; set; } = 1.5f;
    public float BulletSpeed { get; set; } = 30f;
    public float Accuracy01 { get; set; } = 1f;
    public int NumberBulletsPerShot { get; set; } = 1;
    public bool PenetrateByDefault { get; set; }
    public bool HasLaser { get; set; }
    public float DisplayedWPAdder { get; set; }

    [JsonExtensionData] public Dictionary<string, JsonElement>? Extra { get; set; }
}
