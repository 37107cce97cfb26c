using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>The energy dash: at its end every weapon of the belt is reloaded at once.</summary>
public sealed class EnergyDashController : BaseDashController
{
    public override void DestroyThis()
    {
        base.DestroyThis();
        ReloadManager.Instance?.ReloadAll();
    }
}
