/*
 * Initialize fills the tile from a charm, and a press raises OnSelected with the tile itself. The
 * tile does not mark itself as selected: the listener decides and calls SetSelectionStatus on it.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>One charm in the charm list: its picture, name and rarity frame; a press selects it.</summary>
public sealed class DisplayedSelectableCharm : Component
{
    public event Action<DisplayedSelectableCharm>? OnSelected;

    public ScriptableCharm? Charm { get; private set; }

    public Label? displayName;
    public Image? rarityFrame;
    public GameObject? selectionOutline;
    public Image? displayImage;

    /// <summary>
    /// Read from the outline object rather than a separate flag, so a tile without an outline never
    /// reports itself selected.
    /// </summary>
    public bool IsSelected => selectionOutline is { ActiveSelf: true };

    public void Initialize(ScriptableCharm charm)
    {
        Charm = charm;
        if (displayName is not null) displayName.Text = charm.CharmName.GetLocalizedString();
        if (displayImage is not null) displayImage.Sprite = charm.DisplaySprite;
        if (rarityFrame is not null) rarityFrame.Sprite = SpriteNames.RarityFrame((int)charm.Rarity);
    }

    /// <summary>
    /// Also called from code to preselect an entry, which then behaves like a real press.
    /// </summary>
    public void OnButtonPressed() => OnSelected?.Invoke(this);

    public void SetSelectionStatus(bool status) => selectionOutline?.SetActive(status);
}
