using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The reveal of what a taken offer gave: its skins, armour, weapons, charms and currencies as tiles, sorted by
/// rarity and shown one after another in real time; a press after a short beat shows the rest at once, and the
/// tap to continue, once all are shown, closes it and shows the next reveal waiting.
/// </summary>
public sealed class PayoutRewardsCanvas : Component
{
    public const float SkipDelaySeconds = 0.2f;

    /// <summary>One reveal request.</summary>
    public sealed class Reward(ScriptableLootTable.DropRarity drop, IReadOnlyList<ScriptableSkin> skins, int weaponLevel, int rarityOffsetForWeapons)
    {
        public ScriptableLootTable.DropRarity Drop { get; } = drop;
        public IReadOnlyList<ScriptableSkin> Skins { get; } = skins;
        public int WeaponLevel { get; } = weaponLevel;
        public int RarityOffsetForWeapons { get; } = rarityOffsetForWeapons;
    }

    public event Action? OnClosed;

    /// <summary>The row the tiles stand in.</summary>
    public RectTransform? spawnTransform;

    Queue<Reward>? allDrops;
    readonly List<RewardTile> rewards = new();
    float skipDelay;
    bool isAnimating, isCompleted, isSkipping;
    // Each reveal's routine gives way as soon as a newer reveal takes the screen.
    int shownReveal;

    public IReadOnlyList<RewardTile> Rewards => rewards;
    public bool IsCompleted => isCompleted;
    public bool IsSkipping => isSkipping;
    public int Waiting => allDrops?.Count ?? 0;

    public void EnqueueReward(Reward reward)
    {
        (allDrops ??= new Queue<Reward>()).Enqueue(reward);
        TakeNext();
    }

    void TakeNext()
    {
        if (allDrops is null || allDrops.Count == 0) return;
        Show(allDrops.Dequeue());
    }

    void Show(Reward reward)
    {
        GameObject.SetActive(true);
        isAnimating = true;
        isCompleted = false;
        isSkipping = false;
        skipDelay = SkipDelaySeconds;
        ClearTiles();
        if (spawnTransform is not { } row) return;
        var drop = reward.Drop;
        foreach (var skin in reward.Skins) Add(row, new OnScreenRewardSkin(skin));
        foreach (var armor in drop.ArmorDrops)
            if (armor.Armor is not null) Add(row, new OnScreenRewardArmor(armor.Armor, (int)armor.Rarity));
        foreach (var weapon in drop.WeaponDrops) Add(row, new OnScreenRewardWeapon(weapon, reward.WeaponLevel, reward.RarityOffsetForWeapons));
        foreach (var charm in drop.CharmDrops) Add(row, new OnScreenRewardCharm(charm));
        foreach (var currency in drop.CurrencyDrops)
        {
            if (currency.Currency is null) continue;
            var element = new OnScreenRewardCurrency();
            element.Initialize(currency.NumberCurrency, currency.Currency);
            Add(row, element);
        }
        Reveal(row, ++shownReveal);
    }

    void Add(RectTransform row, OnScreenReward reward) => rewards.Add(RewardTile.Create(row.Transform, reward));

    async void Reveal(RectTransform row, int reveal)
    {
        await Wait.Frames(RewardRow.SettleFrames, this);
        if (reveal != shownReveal || !row.IsLive()) return;
        RewardRow.AdjustLayoutGroup(row);
        await Wait.Realtime(RewardRow.RevealDelaySeconds, this);
        for (var i = 0; i < row.Transform.Children.Count; i++)
        {
            if (reveal != shownReveal || !row.IsLive()) return;
            if (row.Transform.Children[i].GameObject.GetComponent<RewardTile>() is not { } tile) continue;
            tile.ActivateThis();
            if (!isSkipping) await Wait.Realtime(RewardRow.TileStepSeconds, this);
        }
        if (reveal != shownReveal) return;
        isCompleted = true;
    }

    protected override void Update()
    {
        if (!isAnimating) return;
        skipDelay -= Time.UnscaledDeltaTime;
        if (skipDelay <= 0f && !isCompleted && GameInput.GetPointerDown()) isSkipping = true;
    }

    /// <summary>Closes the reveal once every tile is shown, then shows the next one waiting.</summary>
    public void OnTapToContinueButtonPressed()
    {
        if (!isCompleted) return;
        isAnimating = false;
        isCompleted = false;
        ClearTiles();
        GameObject.SetActive(false);
        TakeNext();
        OnClosed?.Invoke();
    }

    void ClearTiles()
    {
        foreach (var tile in rewards)
            if (tile.IsLive()) tile.GameObject.Destroy();
        rewards.Clear();
    }
}
