using System.Text.Json.Serialization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// An authored weapon: its identity, rarity and kind, and the authored values of its weapon template. The template
/// object itself is built from <see cref="Template"/> by the weapon side of the game (<see cref="TemplateFactory"/>).
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "Class", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ScriptableGun), "Gun")]
[JsonDerivedType(typeof(ScriptableBomb), "Bomb")]
public abstract class ScriptableWeapon
{
    public enum WeaponPosition
    {
        Pistol = 0,
        Shotgun = 1,
        Thrown = 2,
        GrenadeLauncher = 3,
        Sniper = 4,
        RocketLauncher = 5,
        Melee = 6,
        Minigun = 7,
    }

    /// <summary>Builds a weapon's template object from its authored values; installed by the weapon side.</summary>
    public static Func<ScriptableWeapon, GameObject?> TemplateFactory { get => HostState<Installed>.Current.TemplateFactory; set => HostState<Installed>.Current.TemplateFactory = value; }

    sealed class Installed
    {
        public Func<ScriptableWeapon, GameObject?> TemplateFactory = _ => null;
    }

    GameObject? weaponPrefab;
    bool prefabBuilt;

    public string ID { get; set; } = "";
    public string DisplaySprite { get; set; } = "";
    public ItemRarity Rarity { get; set; }
    public WeaponPosition Position { get; set; }
    public bool IsRestrictedDrop { get; set; }

    /// <summary>The authored values of the weapon's template (magazine, rates, range, kind).</summary>
    public WeaponTemplateData Template { get; set; } = new();

    /// <summary>The asset name reported to analytics.</summary>
    [JsonIgnore] public string AssetName => ID;

    [JsonIgnore] public LocalizedString WeaponName => ItemTexts.Of(ID + ".name");

    /// <summary>The weapon's template object, built once on first use; null when no factory is installed.</summary>
    [JsonIgnore]
    public GameObject? WeaponPrefab
    {
        get
        {
            if (!prefabBuilt)
            {
                weaponPrefab = TemplateFactory(this);
                prefabBuilt = weaponPrefab is not null;
            }
            return weaponPrefab;
        }
    }

    /// <summary>The rarity after <paramref name="numMerges"/> merges (or an offset), within the rarity scale.</summary>
    public ItemRarity GetActualRarity(int numMerges) => (ItemRarity)Math.Clamp((int)Rarity + numMerges, 0, RarityScale.Count - 1);

    /// <summary>The weapon controller component of the template, when the template exists.</summary>
    public T? GetWeaponController<T>() where T : class => WeaponPrefab?.GetComponent<T>();

    public override string ToString() => ID;
}

/// <summary>A weapon that shoots projectiles (guns, launchers, channelled guns).</summary>
public sealed class ScriptableGun : ScriptableWeapon;

/// <summary>A weapon held or thrown at close range (bombs, melee, spinning blades).</summary>
public sealed class ScriptableBomb : ScriptableWeapon;
