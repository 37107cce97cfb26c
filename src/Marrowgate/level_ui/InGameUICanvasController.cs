using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>The level's heads-up screen: the world and level label, and the weapon bar below it.</summary>
public sealed class InGameUICanvasController : UICanvasElement
{
    public Label? levelLabel;

    public override void Activate() => SetShown(true);
    public override void Deactivate() => SetShown(false);

    protected override void Update()
    {
        if (levelLabel is not null && GameManager.Instance is { } level && levelLabel.Text != level.WorldDisplayString)
            levelLabel.Text = level.WorldDisplayString;
    }
}
