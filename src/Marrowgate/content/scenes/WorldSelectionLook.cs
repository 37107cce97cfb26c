using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Content;

/// <summary>
/// How the world selection follows its animator: the world's information shows while "Active", and the play button
/// is lit and takes presses only while "ButtonActive" (the centred world is unlocked).
/// </summary>
public sealed class WorldSelectionLook : Component
{
    const float DimmedAlpha = 0.35f;

    public Animator? animator;
    public CanvasGroup? info;
    public Button? play;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        if (info is not null) info.Alpha = animator.GetBool(FullScreenLevelSelectionPopupController.ActiveParameter) ? 1f : 0f;
        if (play is null) return;
        var usable = animator.GetBool(FullScreenLevelSelectionPopupController.ButtonActiveParameter);
        play.Interactable = usable;
        if (play.TargetGraphic is { } face) face.Color = face.Color with { A = usable ? 1f : DimmedAlpha };
    }
}
