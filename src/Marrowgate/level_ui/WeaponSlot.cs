using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;

namespace Marrowgate.UI;

/// <summary>
/// One weapon of the belt on the heads-up display: the weapon's picture on the frame of its rarity, an ammunition
/// strip and a highlight while it is in hand. A tap selects the weapon (and starts the level before it has begun).
/// </summary>
public sealed class WeaponSlot : Component
{
    static readonly Color Frame = new(0.98f, 0.85f, 0.35f);
    static readonly Color Idle = new(0.1f, 0.11f, 0.13f, 0.85f);
    static readonly Color Reloading = new(0.5f, 0.5f, 0.5f);
    static readonly Color Ready = Color.White;

    public int slotIndex;
    public Image? frame;
    public Image? tile;
    public Image? icon;
    public Image? ammo;

    PlayerWeaponManagementController? belt;

    /// <summary>A row of the belt's five slots along the bottom of the screen.</summary>
    public static GameObject CreateBar()
    {
        var canvas = UIKit.Screen("Weapon Slots", 5);
        for (var i = 0; i < PlayerWeaponManagementController.SlotCount; i++)
        {
            // The four loadout slots are centred; the bonus slot sits at the right end when it holds a weapon.
            var x = (i - 1.5f) * 170f;
            var frame = UIKit.Panel(canvas.Transform, "Slot " + i, new Vector2(0.5f, 1f), new Vector2(x, -150f), new Vector2(150f, 150f), Idle, 28f);
            var slot = frame.GameObject.AddComponent<WeaponSlot>();
            slot.slotIndex = i;
            slot.frame = frame;
            slot.tile = UIKit.Panel(frame.Transform, "Tile", new Vector2(0.5f, 0.5f), new Vector2(0, -12f), new Vector2(112f, 112f), Ready, 16f);
            slot.tile.RaycastTarget = false;
            slot.icon = UIKit.Panel(slot.tile.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), Ready, 0f);
            slot.icon.RaycastTarget = false;
            slot.ammo = UIKit.Panel(frame.Transform, "Ammo", new Vector2(0.5f, 1f), new Vector2(0, -22f), new Vector2(120f, 14f), Color.White, 7f);
            slot.ammo.FillMethod = FillMethod.Horizontal;
            slot.ammo.RaycastTarget = false;
            var button = frame.GameObject.AddComponent<Button>();
            button.TargetGraphic = frame;
            button.OnClick += slot.Select;
        }
        return canvas;
    }

    void Select()
    {
        if (Belt?.Weapons[slotIndex] is { } weapon) Belt.TrySelectWeapon(weapon);
    }

    PlayerWeaponManagementController? Belt => belt.IsLive() ? belt : belt = PlayerController.Instance?.PlayerWeaponManagementController;

    protected override void LateUpdate()
    {
        var weapon = Belt?.Weapons[slotIndex];
        GameObject.Transform.LocalScale = weapon is null ? Vector3.Zero : Vector3.One;
        if (weapon is null || frame is null || tile is null || icon is null || ammo is null) return;
        frame.Color = weapon == Belt!.CurrentWeapon ? Frame : Idle;
        var definition = weapon.thisWeapon;
        tile.Sprite = SpriteNames.RarityFrame(definition is null ? 0 : (int)definition.GetActualRarity(weapon.NumMerge));
        icon.Sprite = definition?.DisplaySprite;
        tile.Color = icon.Color = weapon.IsReloading ? Reloading : Ready;
        ammo.FillAmount = weapon.IsReloading && weapon.ReloadDetail is { ReloadTimerMax: > 0 } reload
            ? (float)(1 - reload.ReloadTimer / reload.ReloadTimerMax)
            : weapon.CurrentAmmo / (float)weapon.TotalAmmo;
    }
}
