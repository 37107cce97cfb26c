using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>Draws a health bar on the interface: the trailing damage fill behind the health fill.</summary>
public sealed class HealthBarStrip : Component
{
    public HealthBarController? bar;
    public Image? healthFill;
    public Image? damageFill;

    protected override void LateUpdate()
    {
        if (bar is null) return;
        if (healthFill is not null) healthFill.FillAmount = bar.HealthFill;
        if (damageFill is not null) damageFill.FillAmount = bar.DamageFill;
    }
}
