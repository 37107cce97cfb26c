using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Meta.IAP;

namespace Marrowgate.UI;

/// <summary>The fail screen's offer: each fail screen shows the next of its offer displays in turn.</summary>
public sealed class FailGameIAPOfferingController : Component
{
    public const string RotationKey = "FailGameIAPOfferingOn";

    public readonly List<IAPRewardWeaponDisplay> allIAPWeaponOfferings = new();

    /// <summary>The display shown on this screen; -1 before it starts.</summary>
    public int ShownIndex { get; private set; } = -1;

    protected override void Start()
    {
        var n = allIAPWeaponOfferings.Count;
        var s = Prefs.GetInt(RotationKey, 0);
        var index = n == 0 ? s : (s % n + n) % n;
        Prefs.SetInt(RotationKey, index + 1);
        ShownIndex = index;
        for (var i = 0; i < n; i++) allIAPWeaponOfferings[i].GameObject.SetActive(i == index);
    }
}
