using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>The refinery's station: its panel shows while the survivor stands in it, unless something holds it shut.</summary>
public sealed class SkullCrusherArea : SewerZoneTrigger
{
    public SkullCrusherCanvas? skullCrusherCanvas;
    readonly HashSet<object> allBlockers = new();

    public bool IsBlocked => allBlockers.Count > 0;

    public void AddBlocker(object owner) => allBlockers.Add(owner);

    public void RemoveBlocker(object owner) => allBlockers.Remove(owner);

    protected override void PlayerEnterTrigger()
    {
        if (!IsBlocked) skullCrusherCanvas?.Activate();
    }

    protected override void PlayerExitTrigger() => skullCrusherCanvas?.Deactivate();

    protected override void PlayerInZoneTrigger() { }

    public override void TriggerThis() { }
}
