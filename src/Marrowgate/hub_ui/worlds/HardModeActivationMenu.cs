using Marrowgate.Engine.Core;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The warning shown before hard mode is switched on the first time. It answers the switch's pending question: yes
/// or no, and a question it leaves unanswered for a newer one is answered no.
/// </summary>
public sealed class HardModeActivationMenu : Component
{
    TaskCompletionSource<bool>? task;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Activate(TaskCompletionSource<bool> answer)
    {
        task?.TrySetResult(false);
        GameObject.SetActive(true);
        task = answer;
    }

    public void OnYesPressed() => Answer(true);

    public void OnNoPressed() => Answer(false);

    void Answer(bool yes)
    {
        task?.TrySetResult(yes);
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => MainScreen()?.AddBottomBlocker(this);

    protected override void OnDisable() => MainScreen()?.RemoveBottomBlocker(this);

    static SewerBaseCanvasController? MainScreen() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();
}
