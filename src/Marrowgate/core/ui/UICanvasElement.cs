using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// The base of every screen the scene's registry manages. The three flags are scene data; a screen may answer
/// them differently by overriding the getters. Showing and hiding is the screen's own business.
/// </summary>
public abstract class UICanvasElement : Component
{
    /// <summary>Opened through the registry, the screen goes on the back-button stack so the back key closes it.</summary>
    public bool isStackableCanvasItem;
    /// <summary>While the screen is on top of the back-button stack the back key does nothing.</summary>
    public bool isStackBackArrowBlocked;
    /// <summary>The screen's object stays active all scene long; only its drawing surface goes off while closed.</summary>
    public bool isCanvasActivated;

    public virtual bool IsStackableCanvasItem => isStackableCanvasItem;
    public virtual bool IsStackBackArrowBlocked => isStackBackArrowBlocked;
    public virtual bool IsCanvasActivated => isCanvasActivated;

    public abstract void Activate();
    public abstract void Deactivate();

    /// <summary>
    /// The usual way a screen shows or hides itself: its drawing surface when it keeps running while closed,
    /// else its whole object.
    /// </summary>
    protected void SetShown(bool shown)
    {
        if (IsCanvasActivated && GetComponent<Canvas>() is { } canvas)
        {
            GameObject.SetActive(true);
            canvas.Enabled = shown;
            return;
        }
        GameObject.SetActive(shown);
    }
}
