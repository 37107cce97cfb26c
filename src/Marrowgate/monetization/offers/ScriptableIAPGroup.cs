namespace Marrowgate.Meta;

/// <summary>A set of offers asked about together, such as the offers any one of which removes the ads.</summary>
public sealed class ScriptableIAPGroup
{
    public string ID { get; init; } = "";
    public List<ScriptableIAP> AllIAPs { get; init; } = new();

    /// <summary>Some offer of the group counts as taken (false for an empty group).</summary>
    public bool AreAnyUnlocked() => AllIAPs.Any(iap => iap.GetUnlockStatus());

    /// <summary>Every offer of the group counts as taken (true for an empty group).</summary>
    public bool AreAllUnlocked() => AllIAPs.All(iap => iap.GetUnlockStatus());
}
