using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// An elite wheel: richer prizes drawn afresh into its empty slots at each visit, in a fixed order of kinds turned by a
/// random offset, and spun together with its additional wheels so one spin wins a prize on each. Nothing is stored.
/// </summary>
public sealed class EliteSpinWheelController : SpinWheelBase
{
    const string WheelName = "elite wheel";

    public EliteSpinWheelController[] additionalWheels = [];

    /// <summary>Fills every empty slot: weapon, charm, weapon, cash, weapon, ticket, charm, cash from a random first slot.</summary>
    public void InitializeWheel()
    {
        var random = GameRandom.Source;
        var n = allSpawns.Length;
        if (n == 0) return;
        var d = random.Next(100);
        var weapons = WeaponInventoryManager.Instance;
        var band = WheelPrizeDraw.WeaponBand(weapons?.AllScriptableWeapons ?? ItemCatalog.Current.Weapons,
            weapons?.GetHighestRarity(false, true, false) ?? 0, WheelPrizeDraw.Cap(ItemLinks.Current.MaxLevelProgress(), 3, 4));
        var charms = (weapons?.AllScriptableCharms ?? ItemCatalog.Current.Charms).ToList();
        MiscUtility.Shuffle(charms, random);
        var currencies = CurrencyManager.Instance;
        for (var k = 0; k < 8 && k < n; k++)
        {
            var slot = allSpawns[(d + k) % n];
            if (slot.HasItem) continue;
            switch (k)
            {
                case 0 or 2 or 4:
                    if (WheelPrizeDraw.PickWeapon(band, random, WheelName) is { } weapon) slot.SpawnWeapon(weapon);
                    break;
                case 1 or 6:
                    if (WheelPrizeDraw.CharmAt(charms, k == 1 ? 0 : 1, WheelName) is { } charm) slot.SpawnCharm(charm);
                    break;
                case 3 or 7:
                    if (currencies?.Cash is { } cash) slot.SpawnCurrency(cash, WheelPrizeDraw.CashAmount(random));
                    break;
                default:
                    if (WheelPrizeDraw.PickTicket(currencies?.AllArmorTickets ?? [], random, WheelName) is { } ticket)
                        slot.SpawnCurrency(ticket, WheelPrizeDraw.TicketAmount(random, 75, 100));
                    break;
            }
        }
    }

    /// <summary>This wheel and its additional wheels spin at once; the spin ends when all have paid out.</summary>
    public override Task SpinToPrize(bool isFree)
    {
        var spins = new List<Task> { base.SpinToPrize(isFree) };
        foreach (var wheel in additionalWheels)
            if (wheel is not null && !ReferenceEquals(wheel, this)) spins.Add(wheel.SpinToPrize(isFree));
        return Task.WhenAll(spins);
    }

    public override void OnWheelEmpty() => UICanvasManager.Instance?.DeactivateCanvas<EliteSpinWheelCanvas>();
}
