using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Tells the world selection when the strip's drag starts and stops. It sits after the scroll area on the same
/// object, so at the stop the scroll area has already measured the drag's speed.
/// </summary>
public sealed class WorldStripDragEvents : Component, IBeginDragHandler, IEndDragHandler
{
    public FullScreenLevelSelectionPopupController? popup;

    public void OnBeginDrag(PointerEventData e) => popup?.OnDragStart();

    public void OnEndDrag(PointerEventData e) => popup?.OnDragStop();
}
