using Marrowgate.Engine.Prefs;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// A decoration of a built-out area whose presence gives the survivor's weapons a small critical bonus: its key is 1
/// while it is shown. Its ring fills and empties without effect.
/// </summary>
public sealed class SewerDecorationController : SewerZoneTrigger
{
    public string decorationPlayerPref = Player.WeaponController.NukeBarrelKey;

    protected override bool UsesEnableDelay => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Prefs.SetInt(decorationPlayerPref, 1);
    }

    // The hub unloading before a level disables every object; clearing the key then would take the bonus away from
    // the very level it is for, so only a decoration hidden while the hub stays loaded clears it.
    protected override void OnDisable()
    {
        if (GameObject.IsAlive && GameObject.Scene is { IsLoaded: true }) Prefs.SetInt(decorationPlayerPref, 0);
    }

    public override void TriggerThis() { }
}
