using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The reveal of an opened present in three steps, one per tap: the cash counter, the armour-ticket counter and the
/// piece of equipment rolled from the present's table with its seed. Evolving doubles both counters and shows the
/// equipment one step better; saving puts the shown equipment into its inventory once.
/// </summary>
public sealed class LootBoxUnlockDisplayController : Component
{
    public const float EvolveBeat = 0.25f;
    public const string NoItems = "Tried to do a drop with no items!";

    public GameObject? coinObjectParent, ticketObjectParent, equipmentParent, evolveButtonParent;
    public Label? coinNumberDisplay, ticketNumberDisplay;
    /// <summary>The equipment's tile: its picture, rarity frame and name.</summary>
    public Image? equipmentImage, equipmentFrame;
    public Label? equipmentName;

    double coins, coinsTarget;
    float ticketNumber, ticketNumberTarget;
    ScriptableLootTable.DropRarity? drop;
    int weaponLevel;
    int indexOn;
    bool saved;

    public bool IsEvolving { get; private set; }
    public OnScreenReward? ShownEquipment { get; private set; }
    public ScriptableLootTable.DropRarity? Drop => drop;
    public double CoinsTarget => coinsTarget;
    public float TicketNumberTarget => ticketNumberTarget;
    public int IndexOn => indexOn;

    public void Initialize(double coins, int ticketNumber, ScriptableGift gift, int weaponLevel, int seed)
    {
        IsEvolving = false;
        indexOn = 0;
        saved = false;
        coinObjectParent?.SetActive(false);
        ticketObjectParent?.SetActive(false);
        equipmentParent?.SetActive(false);
        evolveButtonParent?.SetActive(true);
        this.coins = 0;
        this.ticketNumber = 0;
        coinsTarget = coins;
        ticketNumberTarget = ticketNumber;
        ShowCounters();
        this.weaponLevel = weaponLevel;
        drop = GiftLoot.TableOf(gift)?.GetRandomDrop(seed, false);
        ShownEquipment = null;
        if (drop?.ArmorDrops.FirstOrDefault(a => a.Armor is not null) is { } armor) Show(new OnScreenRewardArmor(armor.Armor!, ClampRarity((int)armor.Rarity)));
        else if (drop?.CharmDrops.FirstOrDefault() is { } charm) Show(new OnScreenRewardCharm(charm));
        else if (drop?.WeaponDrops.FirstOrDefault() is { } weapon) Show(new OnScreenRewardWeapon(weapon, weaponLevel, 0));
        else Log.Error(NoItems);
    }

    /// <summary>Rarities run from Common to Eternal: one step past the last stays the last.</summary>
    public static int ClampRarity(int rarity) => Math.Clamp(rarity, 0, RarityScale.Count - 1);

    void Show(OnScreenReward reward)
    {
        ShownEquipment = reward;
        if (equipmentImage is not null) equipmentImage.Sprite = reward.DisplaySprite;
        if (equipmentFrame is not null) equipmentFrame.Sprite = reward.FrameSprite;
        if (equipmentName is not null) equipmentName.Text = reward.DisplayText;
    }

    protected override void Update()
    {
        var step = Math.Clamp(Time.DeltaTime * 8f, 0f, 1f);
        var changed = false;
        if (coins != coinsTarget && coinObjectParent is { ActiveInHierarchy: true })
        {
            coins = MiscUtility.Lerp(coins, coinsTarget, step);
            if (Math.Abs(coins - coinsTarget) < 0.5) coins = coinsTarget;
            changed = true;
        }
        if (ticketNumber != ticketNumberTarget && ticketObjectParent is { ActiveInHierarchy: true })
        {
            ticketNumber += (ticketNumberTarget - ticketNumber) * step;
            if (MathF.Abs(ticketNumber - ticketNumberTarget) < 0.05f) ticketNumber = ticketNumberTarget;
            changed = true;
        }
        // The texts are written only while a counter moves: a settled display allocates nothing.
        if (changed) ShowCounters();
    }

    void ShowCounters()
    {
        if (coinNumberDisplay is not null) coinNumberDisplay.Text = NumberConverter.ReturnIdleMoneyString(coins, 2, "", true);
        if (ticketNumberDisplay is not null) ticketNumberDisplay.Text = Math.Round(ticketNumber, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    public void IncrementDisplayOn()
    {
        if (indexOn == 0) coinObjectParent?.SetActive(true);
        else if (indexOn == 1) ticketObjectParent?.SetActive(true);
        else if (indexOn == 2) equipmentParent?.SetActive(ShownEquipment is not null);
        indexOn++;
    }

    public void Evolve()
    {
        if (IsEvolving) return;
        _ = EvolveSequence();
    }

    async Task EvolveSequence()
    {
        evolveButtonParent?.SetActive(false);
        IsEvolving = true;
        await Wait.Seconds(EvolveBeat, this);
        coinsTarget *= 2;
        await Wait.Seconds(EvolveBeat, this);
        ticketNumberTarget *= 2;
        await Wait.Seconds(EvolveBeat, this);
        if (ShownEquipment is OnScreenRewardArmor armor && drop?.ArmorDrops.FirstOrDefault(a => a.Armor is not null) is { } rolled)
            Show(new OnScreenRewardArmor(armor.Armor, ClampRarity((int)rolled.Rarity + 1)));
        else if (ShownEquipment is OnScreenRewardWeapon weapon)
            Show(new OnScreenRewardWeapon(weapon.Weapon, weaponLevel, 1));
        IsEvolving = false;
    }

    /// <summary>Puts the shown equipment, evolved or not, into its inventory; a second call adds nothing.</summary>
    public void SaveEquipment()
    {
        if (saved) return;
        saved = true;
        ShownEquipment?.SaveThis(false);
    }
}
