using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Click listeners; add and remove them at run time.</summary>
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Click();
    }

    /// <summary>Raises the click as the pointer would; every listener runs even when one fails.</summary>
    public void Click()
    {
        if (OnClick is null) return;
        foreach (var listener in OnClick.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception ex) { Log.Error($"A click listener of {GameObject.Name} failed: {ex}"); }
        }
    }
}
