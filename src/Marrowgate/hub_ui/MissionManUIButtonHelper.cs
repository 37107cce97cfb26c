using Marrowgate.Engine.Core;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The missions tab's badge: its dot while a mission can be started, its jump while one of them is free.</summary>
public sealed class MissionManUIButtonHelper : Component
{
    public SewerTabController? tabController;

    public bool Dot { get; private set; }
    public bool Jump { get; private set; }

    protected override void Start()
    {
        if (UICanvasManager.Instance?.GetCanvasOfType<MissionManCanvas>() is not { } board) return;
        int available = 0, free = 0;
        foreach (var mission in board.GameObject.GetComponentsInChildren<SelectableMission>(true))
        {
            if (!mission.IsAvailable()) continue;
            available++;
            if (mission.IsFree()) free++;
        }
        Dot = available > 0;
        Jump = Dot && free > 0;
        tabController?.SetRootAnimatorState(Dot, Jump);
    }
}
