namespace Marrowgate.Meta.IAP;

/// <summary>A set of offers read together, such as the offers any one of which removes the ads.</summary>
public sealed class ScriptableIAPGroup
{
    public List<ScriptableIAP> AllIAPs = new();

    /// <summary>Some offer of the group counts as taken (false for an empty group).</summary>
    public bool AreAnyUnlocked() => AllIAPs.Any(iap => iap.GetUnlockStatus());
}
