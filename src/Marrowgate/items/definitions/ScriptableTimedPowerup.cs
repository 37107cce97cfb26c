using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>A power-up that runs for a wall-clock duration once taken.</summary>
public sealed class ScriptableTimedPowerup
{
    public enum PowerupReason
    {
        Random = 0,
        Failure = 1,
    }

    public const string TimesActivatedKeyPrefix = "NumTimes_";

    public event Action<int>? OnNumberTimesActivatedChanged;

    public string DisplayPrefab { get; set; } = "";
    public string WorldPrefab { get; set; } = "";
    public PowerupReason MainReasonThisPowerupDrops { get; set; }
    public ItemRarity Rarity { get; set; }

    /// <summary>Identifier; also the tag of its timer and the suffix of its keys.</summary>
    public string ID { get; set; } = "";

    public int DurationInSeconds { get; set; }

    /// <summary>The heads-up display's side button comes back on levels whose index plus the offset is a multiple of the value.</summary>
    public int ReshowOffset { get; set; }
    public int ReshowValue { get; set; } = 1;

    /// <summary>The offer that grants it; empty when none.</summary>
    public string AssociatedIAP { get; set; } = "";

    [JsonIgnore] public LocalizedString Name => ItemTexts.Of(ID + ".name");

    public int GetNumberTimesActivated() => StoredValues.ReadCount(TimesActivatedKeyPrefix + ID);

    public void IncrementTimesActivated()
    {
        var count = GetNumberTimesActivated() + 1;
        Prefs.SetInt(TimesActivatedKeyPrefix + ID, count);
        OnNumberTimesActivatedChanged?.Invoke(count);
    }

    public override string ToString() => ID;
}
