namespace Marrowgate.UI;

/// <summary>The level's heads-up screen.</summary>
public sealed class InGameUICanvasController : UICanvasElement
{
    public override void Activate() => SetShown(true);
    public override void Deactivate() => SetShown(false);
}
