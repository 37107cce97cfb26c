/*
 * Keeps one tile's lock and worn marker in step with the skin manager, while the controller drives
 * the glow. Start subscribes to the manager and then paints the present state; later events update
 * it until OnDestroy unsubscribes. A press only goes to the controller, which previews the skin
 * and sets the glow on its tiles.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The tile of one skin on the skins tab: its lock until owned, a marker while worn, a glow while previewed.</summary>
public sealed class SkinSelectionButton : Component
{
    public ScriptableSkin? associatedSkin;
    public GameObject? glowParent, selectedParent, lockedParent;
    public SkinSelectionUIController? selectionUIController;
    SkinManager? skins;
    /// <summary>
    /// Set only when Start found the skin locked, so OnDestroy removes the unlock handler only if
    /// it was added.
    /// </summary>
    bool listeningUnlock;

    public ScriptableSkin? AssociatedSkin => associatedSkin;

    protected override void Start()
    {
        skins = SkinManager.Instance;
        if (skins is null || associatedSkin is null) return;
        skins.OnActiveSkinChanged += ActiveSkinChanged;
        if (skins.IsSkinUnlocked(associatedSkin)) SkinUnlocked(associatedSkin);
        else
        {
            skins.OnSkinUnlocked += SkinUnlocked;
            listeningUnlock = true;
        }
        // The event tells only of later changes, so the skin worn now is passed in by hand.
        ActiveSkinChanged(skins.ActiveSkin);
    }

    protected override void OnDestroy()
    {
        if (skins is null) return;
        skins.OnActiveSkinChanged -= ActiveSkinChanged;
        if (listeningUnlock) skins.OnSkinUnlocked -= SkinUnlocked;
    }

    public void SkinUnlocked(ScriptableSkin skin)
    {
        if (ReferenceEquals(skin, associatedSkin)) lockedParent?.SetActive(false);
    }

    public void ActiveSkinChanged(ScriptableSkin? skin) => selectedParent?.SetActive(skin is not null && ReferenceEquals(skin, associatedSkin));

    public void SetSelectedStatus(bool selected) => glowParent?.SetActive(selected);

    public void OnPressed() => selectionUIController?.OnButtonPressed(this);
}
