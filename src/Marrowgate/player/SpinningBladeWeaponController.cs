/*
 * Swaps the weapon's swing for a whirling damage zone while the magazine discharges. Start takes
 * the zone off the weapon and subscribes to OnDischarging; DischargeChanged then switches firing,
 * zone, glow and the survivor's spin animation together, and LateUpdate keeps the zone on the
 * survivor.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A charge melee weapon whose discharge is a spin: while the emptied magazine drains, it cannot swing and a
/// damage zone whirls around the survivor instead; the spin ends when the reload begins.
/// </summary>
public sealed class SpinningBladeWeaponController : MeleeWeaponController
{
    public ChanneledDamager? spinningDamager;
    public EffectGlow? spinRenderer;

    protected override void Start()
    {
        base.Start();
        OnDischarging += DischargeChanged;
        spinRenderer?.Stop();
        if (spinningDamager.IsLive())
        {
            // Without a parent the zone no longer moves, switches off or dies with the weapon, so
            // LateUpdate, OnDisable and OnDestroy each have to see to that.
            spinningDamager!.Transform.SetParent(null);
            spinningDamager.GameObject.SetActive(false);
        }
    }

    void DischargeChanged(bool status)
    {
        CanWeaponFire = !status;
        if (spinningDamager.IsLive())
        {
            // A weapon that is itself switched off must not show its zone, even if its discharge
            // begins. The damage is read anew at each change, so it follows damagePerShot.
            spinningDamager!.GameObject.SetActive(status && GameObject.ActiveInHierarchy);
            spinningDamager.SetDamage(damagePerShot, 0, this);
        }
        if (status) spinRenderer?.Play();
        else spinRenderer?.Stop();
        if (PlayerController.Instance?.PlayerAnimationController is not { } animation) return;
        if (status) animation.AddSpinner(this);
        else animation.RemoveSpinner(this);
    }

    protected override void LateUpdate()
    {
        if (IsDischarging && PlayerController.Instance is { } player && spinningDamager.IsLive())
            spinningDamager!.Transform.Position = player.Transform.Position;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (spinningDamager.IsLive()) spinningDamager!.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnDischarging -= DischargeChanged;
        if (spinningDamager.IsLive()) spinningDamager!.GameObject.Destroy();
    }
}
