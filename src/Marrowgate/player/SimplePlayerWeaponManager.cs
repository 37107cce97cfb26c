using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;

namespace Marrowgate.Player;

/// <summary>
/// The skins tab's preview stage: a skin standing on a pedestal with the first loadout weapon in its hand, none of
/// the level's belt logic.
/// </summary>
public sealed class SimplePlayerWeaponManager : PlayerWeaponManagementController
{
    public const string WeaponTypeParameter = "WeaponType";

    /// <summary>Where the previewed skin stands.</summary>
    public Transform? spawnTransform;
    /// <summary>The previewed skin's root.</summary>
    public PlayerGFXController? playerGFX;

    int indexOn;
    GameObject? previewedSkin;

    public GameObject? PreviewedSkin => previewedSkin.IsLive() ? previewedSkin : null;
    /// <summary>The belt slot the preview shows.</summary>
    public int IndexOn => indexOn;

    protected override void Start() { }

    protected override void LateUpdate() { }

    protected override void OnEnable() => ForceActivateWeapon(indexOn);

    /// <summary>Shows a slot's weapon on the previewed skin and poses the skin to hold it.</summary>
    public override void ForceActivateWeapon(int index)
    {
        indexOn = index;
        if (PreviewedSkin is null) return;
        base.ForceActivateWeapon(index);
        if (index is >= 0 and < SlotCount && Weapons[index] is { } weapon && playerGFX?.PlayerGFXAnimator is { } animator)
            animator.SetInteger(WeaponTypeParameter, WeaponController.GetAimDetailForWeaponPosition((int)(weapon.Position ?? 0)));
    }

    /// <summary>Replaces the previewed skin (its template by name, else the plain survivor), sizes it for the pedestal and arms it.</summary>
    public void SpawnSkin(ScriptableSkin skin)
    {
        previewedSkin?.Destroy();
        // The old weapon went with the old skin's hand.
        Weapons[BonusSlot] = null;
        var parent = spawnTransform ?? Transform;
        if (GameLinks.Current.TemplateByName(skin.SkinPrefab) is { } template) previewedSkin = GameObject.Instantiate(template, parent);
        else
        {
            previewedSkin = new GameObject("Skin " + skin.ID, parent);
            HumanoidRig.Build(previewedSkin).GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        }
        playerGFX = previewedSkin.GetComponent<PlayerGFXController>();
        previewedSkin.Transform.LocalPosition = Vector3.Zero;
        previewedSkin.Transform.LocalRotation = Quaternion.Identity;
        previewedSkin.Transform.LocalScale = Vector3.One * (playerGFX?.ScaleAdjustmentForPedistal ?? 1f);
        var loadout = GameLinks.Current.Loadout();
        if (loadout?.LoadoutInstanceIds is { Count: > 0 } ids && loadout.TryGetWeaponFromInstanceID(ids[0]) is { } save
            && TrySpawnWeapon(save, true, Mount(save.WeaponID, loadout)))
            ForceActivateWeapon(BonusSlot);
    }

    /// <summary>The new skin's mount for the weapon's kind; its hand when the skin names none.</summary>
    Transform? Mount(string weaponId, IWeaponLoadoutSource loadout)
    {
        var hand = previewedSkin?.GetComponent<HumanoidRig>()?.WeaponMount;
        if (playerGFX is null || loadout.GetWeaponFromID(weaponId) is not { } definition) return hand;
        var mounts = playerGFX.MountsByWeaponPosition();
        var kind = (int)definition.Position;
        return kind >= 0 && kind < mounts.Length && mounts[kind].IsLive() ? mounts[kind] : hand;
    }
}
