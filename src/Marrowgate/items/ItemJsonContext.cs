using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;

namespace Marrowgate.Managers;

/// <summary>
/// The item definitions' shapes, described for the serializer when the game is compiled: reading them by
/// reflection cost the first level a fifth of its start-up (the serializer's metadata built and compiled per type).
/// The reading options stay those of <see cref="ItemCatalog"/>; only where the metadata comes from changes. The
/// definitions' properties have setters rather than init accessors: compiled metadata makes an object by setting
/// every init-only property at once, so one the file leaves out would lose its default.
/// </summary>
[JsonSerializable(typeof(JsonElement[]))]
[JsonSerializable(typeof(ScriptableLoot))]
[JsonSerializable(typeof(ScriptableCurrency))]
[JsonSerializable(typeof(ScriptableCharm))]
[JsonSerializable(typeof(ScriptableWeapon))]
[JsonSerializable(typeof(ScriptableArmor))]
[JsonSerializable(typeof(ScriptableSkin))]
[JsonSerializable(typeof(ScriptableDash))]
[JsonSerializable(typeof(ScriptableTimedPowerup))]
[JsonSerializable(typeof(ScriptableQuest))]
[JsonSerializable(typeof(ScriptableGift))]
[JsonSerializable(typeof(InventorySettings.Authored))]
[JsonSerializable(typeof(ArmorStat.Stat), TypeInfoPropertyName = "ArmorStatKind")]
[JsonSerializable(typeof(PremiumArmorStat.Stat), TypeInfoPropertyName = "PremiumArmorStatKind")]
internal sealed partial class ItemJsonContext : JsonSerializerContext;
