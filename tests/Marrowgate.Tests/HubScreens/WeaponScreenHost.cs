using System.Numerics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.Tests.HubScreens;

/// <summary>
/// The booted game in the hub with the weapon screen open and a few weapons owned, driven through the scripted
/// pointer as a player's finger would.
/// </summary>
public sealed class WeaponScreenHost : IDisposable
{
    public readonly GameTestHost Game;

    /// <param name="owned">Weapon ids added unequipped before the screen opens, weakest first.</param>
    public WeaponScreenHost(params string[] owned) : this(null, false, owned) { }

    /// <param name="prefs">A store to start from; by default one past the tutorial and the first visit.</param>
    /// <param name="placeSurvivor">Whether the hub places the real survivor, with its tutorial pointer.</param>
    /// <param name="owned">Weapon ids added unequipped before the screen opens, weakest first.</param>
    public WeaponScreenHost(MemoryPrefsStore? prefs, bool placeSurvivor, params string[] owned)
    {
        if (prefs is null)
        {
            prefs = new MemoryPrefsStore();
            prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
            // Not the device's first visit: the very first one would switch auto-equip on and re-sort the belt.
            prefs.SetInt(WeaponInventoryCanvas.NumTimesInWeaponShopKey, 1);
        }
        Game = new GameTestHost(prefs, placeSurvivor: placeSurvivor);
        Assert.True(Game.StepUntilLevelShown());
        Game.Do(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            for (var i = 0; i < owned.Length; i++)
                inventory.AddWeaponAndSave(inventory.FindWeapon(owned[i])!, 1 + i, 0, false, 0, 0, ItemFlowReason.Other);
            UICanvasManager.Instance!.ActivateCanvas<WeaponInventoryCanvas>();
        });
        Game.Step(30);
    }

    public WeaponInventoryCanvas Screen => Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WeaponInventoryCanvas>()!);
    public WeaponInventoryManager Inventory => Game.Get(() => WeaponInventoryManager.Instance!);
    public int[] Loadout => Game.Get(() => (int[])WeaponInventoryManager.Instance!.LoadoutEquipped.WeaponInstanceIDs.Clone());

    public SelectableWeaponButton TileOf(WeaponSave save) => Game.Get(() => Screen.AllWeaponButtons.Single(t => ReferenceEquals(t.Weapon, save)));

    public WeaponSave Owned(string id) => Game.Get(() => Inventory.AllWeapons.Last(w => w.WeaponID == id));

    public WeaponSave InSlot(int slot) => Game.Get(() => Inventory.AllWeapons.Single(w => w.InstanceID == Loadout[slot]));

    public Vector2 Centre(SelectableWeaponButton tile) => Game.Get(() => tile.GetComponent<RectTransform>()!.ScreenRect.Center);

    public Vector2 SlotCentre(int slot) => Game.Get(() => Screen.allLoadoutWeapons[slot].ScreenRect.Center);

    public void Tap(SelectableWeaponButton tile)
    {
        Game.Tap(Centre(tile));
        Game.Step(5);
    }

    public void Dispose() => Game.Dispose();
}
