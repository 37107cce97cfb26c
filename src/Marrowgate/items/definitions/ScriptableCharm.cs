using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.GeneralGameplay;

/// <summary>A charm: put on one equipped weapon, it changes the weapon's shots.</summary>
public sealed class ScriptableCharm
{
    [Flags]
    public enum CharmWeaponType
    {
        Gun = 1,
        Thrown = 2,
        ExplosiveLauncher = 4,
        Melee = 8,
    }

    public enum BulletCharm
    {
        None = 0,
        Penetration = 1,
        Bouncy = 2,
        Splitter = 3,
        Power = 4,
        Range = 5,
        Ammo = 6,
        Critical = 7,
        Bleed = 8,
        Fear = 9,
        Fire = 10,
        Frost = 11,
        Nuke = 12,
    }

    /// <summary>A keyed extra reference the charm's effect asks for: an object template name and any other asset name.</summary>
    public sealed class UsefulItemReference
    {
        public string Key { get; set; } = "";
        public string Object { get; set; } = "";
        public string O { get; set; } = "";
    }

    [JsonPropertyName("WeaponTypes")] public CharmWeaponType weaponTypes { get; set; }
    public string ID { get; set; } = "";
    public string DisplaySprite { get; set; } = "";
    public ItemRarity Rarity { get; set; }
    public BulletCharm CharmType { get; set; }
    public string CharmPrefab { get; set; } = "";
    public List<UsefulItemReference> UsefulReferences { get; set; } = new();

    [JsonIgnore] public CharmWeaponType WeaponTypes => weaponTypes;
    [JsonIgnore] public string AssetName => ID;
    [JsonIgnore] public LocalizedString CharmName => ItemTexts.Of(ID + ".name");
    [JsonIgnore] public LocalizedString CharmDescription => ItemTexts.Of(ID + ".description");

    /// <summary>True when every flag of the weapon's type is among the charm's weapon types.</summary>
    public bool FitsWeaponType(int weaponType) => weaponType != 0 && (weaponType & (int)weaponTypes) == weaponType;

    /// <summary>The object template name of the first reference with this key; null when none has it.</summary>
    public string? GetObjectFromKey(string key) => Find(key)?.Object;

    /// <summary>The asset name of the first reference with this key; null when none has it.</summary>
    public string? GetOFromKey(string key) => Find(key)?.O;

    UsefulItemReference? Find(string key) => UsefulReferences.FirstOrDefault(r => string.Equals(r.Key, key, StringComparison.Ordinal));

    public override string ToString() => ID;
}
