/*
 * Boots the game into its hub on a preference store that already marks the tutorial as done, then
 * drives the armour screen for tests. State is read through Game.Get and changed through Game.Do,
 * while Open and Tap also step the game so the screen can react. A test adds pieces first, opens
 * the screen, then finds their tiles and taps them. Disposing the host disposes the game it
 * booted.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The booted game in the hub with armour pieces owned, and the armour screen opened and tapped as a player would.</summary>
public sealed class ArmorScreenHost : IDisposable
{
    public readonly GameTestHost Game;

    public ArmorScreenHost(MemoryPrefsStore? prefs = null, bool placeSurvivor = false)
    {
        prefs ??= new MemoryPrefsStore();
        // Both keys must be in the store before GameTestHost is built, because the game boots from
        // it. A store passed in by the caller is changed as well.
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        prefs.SetInt(HasSpawnedDefaultArmorKey, 1);
        Game = new GameTestHost(prefs, placeSurvivor: placeSurvivor);
        Assert.True(Game.StepUntilLevelShown());
    }

    public ArmorInventoryCanvas Screen => Game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<ArmorInventoryCanvas>()!);
    public ArmorInventoryManager Inventory => Game.Get(() => ArmorInventoryManager.Instance!);

    public ArmorSave Add(string id, int upgradeLevel, int rarity = 0) =>
        Game.Get(() => Inventory.AddArmorAndSave(Inventory.FindArmor(id)!, upgradeLevel, rarity, ItemFlowReason.Other));

    /// <summary>
    /// The slot comes from the armour type of the definition, but the value stored is the
    /// InstanceID, so two pieces with the same ArmorID stay distinct.
    /// </summary>
    public void Equip(ArmorSave save) =>
        Game.Do(() => Inventory.LoadoutEquipped.SetInventoryInstance(Inventory.FindArmor(save.ArmorID)!.ThisArmorType, save.InstanceID));

    public void Open()
    {
        Game.Do(() => UICanvasManager.Instance!.ActivateCanvas<ArmorInventoryCanvas>());
        Game.Step(10);
    }

    public ArmorDisplayItem TileOf(ArmorSave save) => Game.Get(() => Screen.TileOf(save)!);

    public Vector2 Centre(Component element) => Game.Get(() => element.GetComponent<RectTransform>()!.ScreenRect.Center);

    public void Tap(Component element)
    {
        Game.Tap(Centre(element));
        Game.Step(3);
    }

    public void Dispose() => Game.Dispose();
}
