using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;

namespace Marrowgate.Meta;

/// <summary>A look of the player character, unlocked by an offer's payout.</summary>
public sealed class ScriptableSkin
{
    public string SkinPrefab { get; set; } = "";
    public string ID { get; set; } = "";
    public string DisplaySprite { get; set; } = "";

    /// <summary>The offer whose payout unlocks the skin; empty when none.</summary>
    public string AssociatedIAP { get; set; } = "";

    [JsonIgnore] public LocalizedString Name => GeneralGameplay.ItemTexts.Of(ID + ".name");
    [JsonIgnore] public LocalizedString Description => GeneralGameplay.ItemTexts.Of(ID + ".description");

    public override string ToString() => ID;
}
