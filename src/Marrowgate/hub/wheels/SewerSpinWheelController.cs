/*
 * Keeps the daily wheel in the preferences and rebuilds the slots from there. StartWheel chooses
 * between the stored wheel and a new one; RefreshWheel draws eight entries, stores them and calls
 * SpawnWheel, which reads them back and fills the slots that are not recorded as taken. The base
 * class adds won slots to that same record after a spin and calls OnWheelEmpty when no slot holds
 * a prize, which leads to the next draw. Slot numbers in the record are positions in both the
 * entry list and allSpawns, so the three must keep one order.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub's daily wheel: eight prizes drawn once a calendar day (or again once all are won) from the player's
/// progress and stored, so that every visit on the same day shows the same wheel with the won slots empty.
/// </summary>
public sealed class SewerSpinWheelController : SpinWheelBase
{
    public const string SpinPrizesKey = "SpinPrizes";
    public const string SpinPrizesTakenKey = "SpinPrizesTaken";
    public const string SpinWheelResetTimerKey = "SpinWheelResetTimer";
    public const string HasDoneFreeSpinKey = "HasDoneFreeSpin";
    const string WheelName = "daily wheel";

    public SpinWheelInteractionZone? spinWheelZone;

    /// <summary>
    /// True while RefreshWheel runs; it stops SpawnWheel and OnWheelEmpty from starting another
    /// draw inside the current one.
    /// </summary>
    bool refreshing;

    public SewerSpinWheelController()
    {
        // These two settings make the base class's SpinToPrize append each won slot to the record
        // SpawnWheel reads.
        doSetPlayerPrefsForItemsTaken = true;
        playerPrefsForItemsTaken = SpinPrizesTakenKey;
    }

    protected override void Start()
    {
        // Tickets set beforehand are kept; the list is needed later by FindCurrency to turn a
        // stored ticket name back into its currency.
        if (allTickets.Length == 0 && CurrencyManager.Instance is { } currencies) allTickets = currencies.AllArmorTickets.ToArray();
        _ = StartWheel();
    }

    async Task StartWheel()
    {
        await Wait.Frames(2, this);
        // A trigger that cannot be activated, as while the base class holds a blocker, leaves the
        // wheel unfilled; having no trigger at all does not stop it.
        if (!IsAlive || groundTrigger is { CanBeActivated: false }) return;
        var prizes = Prefs.GetString(SpinPrizesKey, "");
        if (prizes.Length > 0 && StoredInstant.TryParse(Prefs.GetString(SpinWheelResetTimerKey, ""), false, out var stored) && IsSameDay(stored, WallClock.UtcNow))
            SpawnWheel();
        else
            RefreshWheel();
        // A wheel stored today with all its slots won is noticed here and drawn anew at once.
        CheckItems();
    }

    /// <summary>The same calendar day where the player is: day, month and year, not the day of the month alone.</summary>
    public static bool IsSameDay(DateTime storedUtc, DateTime nowUtc) => storedUtc.ToLocalTime().Date == nowUtc.ToLocalTime().Date;

    public override void OnWheelEmpty()
    {
        // A draw that fills no slot at all would otherwise be drawn again and again.
        if (refreshing) return;
        RefreshWheel();
    }

    public void RefreshWheel()
    {
        // DrawEntries makes eight entries, and SpawnWheel accepts only as many entries as there
        // are slots.
        if (allSpawns.Length != 8)
        {
            Log.Error("The number of spawns MUST BE 8!");
            return;
        }
        refreshing = true;
        try
        {
            // Zero means the free spin is waiting, which is also what the hub button's dot reads;
            // a redraw after the last prize therefore offers it again.
            Prefs.SetInt(HasDoneFreeSpinKey, 0);
            var (entries, missing) = DrawEntries(GameRandom.Source);
            // The old record is replaced, not extended: a new wheel starts with just its
            // undrawable slots marked, for example "2|5" when entries 2 and 5 are missing.
            Prefs.SetString(SpinPrizesTakenKey, string.Join("|", missing));
            Prefs.SetString(SpinPrizesKey, string.Join("|", entries));
            Prefs.SetString(SpinWheelResetTimerKey, StoredInstant.Format(WallClock.UtcNow));
            // SpawnWheel works from the stored strings, so it must come after they are written.
            SpawnWheel();
        }
        finally { refreshing = false; }
    }

    /// <summary>
    /// A new wheel's eight entries in random slot order: an armour ticket, three cash amounts, two charms and two
    /// weapons. A prize that cannot be drawn leaves a placeholder whose slot counts as taken.
    /// </summary>
    public (List<string> Entries, List<int> Missing) DrawEntries(Random random)
    {
        var weapons = WeaponInventoryManager.Instance;
        var highest = weapons?.GetHighestRarity(false, true, false) ?? 0;
        var progress = ItemLinks.Current.MaxLevelProgress();
        var band = WheelPrizeDraw.WeaponBand(weapons?.AllScriptableWeapons ?? ItemCatalog.Current.Weapons, highest, WheelPrizeDraw.Cap(progress, 2, 3));
        // The copy keeps the shuffle from reordering the inventory's or catalog's own list.
        var charms = (weapons?.AllScriptableCharms ?? ItemCatalog.Current.Charms).ToList();
        MiscUtility.Shuffle(charms, random);
        var cash = CurrencyManager.Instance?.Cash;

        var drawn = new List<string?>();
        var ticket = WheelPrizeDraw.PickTicket(CurrencyManager.Instance?.AllArmorTickets ?? [], random, WheelName);
        drawn.Add(ticket is null ? null : WheelPrizeDraw.CurrencyEntry(ticket, WheelPrizeDraw.TicketAmount(random, 25, 35)));
        for (var i = 0; i < 3; i++) drawn.Add(cash is null ? null : WheelPrizeDraw.CurrencyEntry(cash, WheelPrizeDraw.CashAmount(random)));
        // Positions 0 and 1 of the shuffled list are used, so the two charms come from different
        // places in it.
        for (var i = 0; i < 2; i++) drawn.Add(WheelPrizeDraw.CharmAt(charms, i, WheelName) is { } charm ? WheelPrizeDraw.CharmPrefix + charm.ID : null);
        for (var i = 0; i < 2; i++) drawn.Add(WheelPrizeDraw.PickWeapon(band, random, WheelName) is { } weapon ? WheelPrizeDraw.WeaponPrefix + weapon.ID : null);
        // The nulls are shuffled along with the prizes, and the missing positions are collected
        // only afterwards, so they name final slots.
        MiscUtility.Shuffle(drawn, random);
        var missing = new List<int>();
        for (var i = 0; i < drawn.Count; i++)
            if (drawn[i] is null) missing.Add(i);
        // The placeholder keeps the count at eight; being listed as missing, its slot is skipped
        // by SpawnWheel and the mark never reaches Place.
        return (drawn.Select(e => e ?? "-").ToList(), missing);
    }

    public void SpawnWheel()
    {
        var entries = Prefs.GetString(SpinPrizesKey, "").Split('|');
        if (entries.Length != allSpawns.Length)
        {
            Log.Error("The prize pool does not match the spawn length!");
            // During a refresh the entries were just written, so drawing again could repeat
            // without end.
            if (!refreshing) RefreshWheel();
            return;
        }
        var taken = TakenSlots(Prefs.GetString(SpinPrizesTakenKey, ""));
        for (var i = 0; i < allSpawns.Length; i++)
        {
            // Clearing comes first because a slot that still holds a prize ignores a new one, and
            // taken slots must end up empty.
            allSpawns[i].Clear();
            if (taken.Contains(i)) continue;
            Place(allSpawns[i], entries[i]);
        }
    }

    /// <summary>
    /// Splits an entry into a two-character prefix and a payload, then looks the payload up; an
    /// entry that finds nothing is logged and leaves the slot empty.
    /// </summary>
    void Place(SewerSpinWheelItemSpawn slot, string entry)
    {
        var prefix = entry.Length >= 2 ? entry[..2] : entry;
        var payload = entry.Length >= 2 ? entry[2..] : "";
        switch (prefix)
        {
            case WheelPrizeDraw.CurrencyPrefix:
                if (WheelPrizeDraw.ReadCurrency(payload) is { } record && FindCurrency(record.Currency) is { } currency)
                    slot.SpawnCurrency(currency, record.Number);
                else
                    Log.Error("Tried to spawn a currency that was not the allowed type! " + payload);
                break;
            case WheelPrizeDraw.CharmPrefix:
                // The lookup goes through the catalog by ID, so a stored charm that has since left
                // it is reported here.
                if (ItemCatalog.Current.Charms.FirstOrDefault(c => c.ID == payload) is { } charm) slot.SpawnCharm(charm);
                else Log.Error("Tried to spawn a charm that didn't exist! " + payload);
                break;
            case WheelPrizeDraw.WeaponPrefix:
                if (ItemCatalog.Current.Weapons.FirstOrDefault(w => w.ID == payload) is { } weapon) slot.SpawnWeapon(weapon);
                else Log.Error("Tried to spawn a weapon that didn't exist! " + payload);
                break;
            default:
                Log.Error("Unknown identifier! " + prefix);
                break;
        }
    }

    /// <summary>
    /// Matches by save name, the manager's currencies before the tickets, and returns null when
    /// none fits.
    /// </summary>
    ScriptableCurrency? FindCurrency(string saveString)
    {
        if (CurrencyManager.Instance is { } currencies)
            foreach (var candidate in new[] { currencies.Cash, currencies.Skulls, currencies.SkullCoins })
                if (candidate is not null && candidate.SaveString == saveString) return candidate;
        return allTickets.FirstOrDefault(t => t.SaveString == saveString);
    }
}
