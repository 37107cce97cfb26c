/*
 * Writes ApplicationVersion.Text once, in Awake, to the assigned label or else the object's own;
 * with neither, nothing is written.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.UI;

/// <summary>Shows the application's version on its label.</summary>
public sealed class GameVersionDisplay : Component
{
    public Label? text;

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        if (text is not null) text.Text = ApplicationVersion.Text;
    }
}
