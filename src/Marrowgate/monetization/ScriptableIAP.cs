using Marrowgate.Engine.Prefs;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// One offer as far as the game needs it yet: its identifiers, its kind and whether it was taken. Taking it
/// records a non-consumable in its own key and tells the listeners.
/// </summary>
public sealed class ScriptableIAP
{
    public string ProductIDAndroid = "";
    /// <summary>The offer's own key: 1 once a non-consumable offer was taken.</summary>
    public string IAPStatusString = "";
    /// <summary>0 consumable (never counts as taken), 1 non-consumable, 2 subscription, 3 unclassified.</summary>
    public int ProductType;

    /// <summary>Raised with the offer and whether it now counts as taken.</summary>
    public event Action<ScriptableIAP, bool>? OnUnlockStatusChanged;

    public string ProductID => ProductIDAndroid;

    public bool GetUnlockStatus() => ProductType != 0 && Prefs.GetInt(IAPStatusString, 0) == 1;

    /// <summary>Takes the offer.</summary>
    public void UnlockThis()
    {
        if (ProductType != 0 && Prefs.GetInt(IAPStatusString, 0) == 0)
        {
            Prefs.SetInt(IAPStatusString, 1);
            Prefs.Save();
        }
        OnUnlockStatusChanged?.Invoke(this, true);
    }
}
