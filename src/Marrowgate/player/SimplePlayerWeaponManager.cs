using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Meta;

namespace Marrowgate.Player;

/// <summary>
/// The skins tab's preview stage: a skin standing on a pedestal with the first loadout weapon in its hand, none of
/// the level's belt logic.
/// </summary>
public sealed class SimplePlayerWeaponManager : PlayerWeaponManagementController
{
    public Transform? spawnTransform;

    int indexOn;
    GameObject? previewedSkin;

    public GameObject? PreviewedSkin => previewedSkin.IsLive() ? previewedSkin : null;

    protected override void Start() { }

    protected override void LateUpdate() { }

    protected override void OnEnable() => ForceActivateWeapon(indexOn);

    /// <summary>Shows a slot's weapon on the previewed skin.</summary>
    public override void ForceActivateWeapon(int index)
    {
        indexOn = index;
        if (PreviewedSkin is not null) base.ForceActivateWeapon(index);
    }

    /// <summary>Replaces the previewed skin (its template by name, else the plain survivor) and arms it.</summary>
    public void SpawnSkin(ScriptableSkin skin)
    {
        previewedSkin?.Destroy();
        var parent = spawnTransform ?? Transform;
        if (GameLinks.Current.TemplateByName(skin.SkinPrefab) is { } template) previewedSkin = GameObject.Instantiate(template, parent);
        else
        {
            previewedSkin = new GameObject("Skin " + skin.ID, parent);
            HumanoidRig.Build(previewedSkin).GetComponent<Animator>()!.Controller = HumanoidGraph.Create();
        }
        var mount = previewedSkin.GetComponent<HumanoidRig>()?.WeaponMount;
        var loadout = GameLinks.Current.Loadout();
        if (loadout?.LoadoutInstanceIds is { Count: > 0 } ids && loadout.TryGetWeaponFromInstanceID(ids[0]) is { } save
            && TrySpawnWeapon(save, true, mount))
            ForceActivateWeapon(BonusSlot);
    }
}
