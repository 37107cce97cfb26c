using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A chest the survivor opens by standing in it until its circle fills. Its drop is rolled when the level starts
/// (the frame count and the chest's own number make the seed), so the beam shows the rarity before it opens.
/// A blocking chest holds the exit closed until it is opened, and its loot flies to the survivor by itself.
/// </summary>
public class OpenableChest : WorldGroundPlayerTrigger, ITutorialTarget
{
    public const string ActiveParameter = "Active";
    /// <summary>Without an animator the chest stands this long after opening before it goes.</summary>
    public const float ClosingSeconds = 0.6f;
    public const int GoldPointerPriority = 10;

    /// <summary>Chance of the instant-loot perk by its level 1 to 5; level 6 always opens at once.</summary>
    static readonly double[] InstantLootChance = [0.1, 0.2, 0.4, 0.6, 0.8];
    /// <summary>Chance of a golden-tags drop by the perk's level 1 to 6.</summary>
    static readonly float[] GoldenTagsChance = [0.02f, 0.05f, 0.10f, 0.15f, 0.30f, 0.50f];

    /// <summary>Raised with the chest when it opens; the zone base's entry notifications never reach it.</summary>
    public new event Action<ITutorialTarget>? OnTutorialCompleted;
    public event Action<OpenableChest>? OnOpened;

    public float fillTimerIncrement = 1f;
    /// <summary>The light beams by rarity; the one of the rolled rarity is shown.</summary>
    public GameObject?[] allLootBeams = [];
    public ChestProgressCircle? chestCircle;
    public Animator? anim;
    public Transform? spawnPosition;
    public GameObject? colliderParent;
    public SaveableGameplayItem? saveableGameplayItem;
    public ScriptableLootTable? lootTable;
    public bool firstLootDropDifferent;
    public bool isInstantLootable = true;
    public string firstLootDropUniqueID = "";
    public ScriptableLootTable? firstForcedLootTable;
    public bool doBlockPlayerFromLeaving;
    public Transform? tutorialArrowTargetTransform;
    public EventReference openSoundEventReference = SynthBank.Chest;

    protected bool playerInCircle;
    protected float playerTimer;
    protected ScriptableLootTable.DropRarity? drop;
    bool listensForLevelEnd;

    public ScriptableLootTable.DropRarity? Drop => drop;
    public Vector3 SpawnPosition => (spawnPosition.IsLive() ? spawnPosition! : Transform).Position;
    public float Progress => playerTimer;
    public bool PlayerInCircle => playerInCircle;

    public override Transform TutorialArrowTargetTransform => tutorialArrowTargetTransform.IsLive() ? tutorialArrowTargetTransform! : Transform;
    public override bool IsUIElement => false;

    /// <summary>Whether the first-opening key of this chest is still unwritten.</summary>
    bool FirstOpeningPending => firstLootDropDifferent && Prefs.GetInt(firstLootDropUniqueID, 0) == 0;

    protected override void Awake() => saveableGameplayItem ??= GetComponent<SaveableGameplayItem>();

    protected override void Start()
    {
        base.Start();
        forceAlwaysRecheckWithoutTimer = true;
        doUseTriggerStay = true;
        Roll();
        ShowBeam(drop is null ? -1 : (int)drop.DisplayedRarity);

        var links = GameLinks.Current;
        fillTimerIncrement = (float)links.ArmorStat(ArmorStat.Stat.LootSpeed, fillTimerIncrement);
        if (InstantLootHits(links.PremiumPerkLevel(PremiumArmorStat.Stat.InstantLoot), GameRandom.NextDouble()) && isInstantLootable)
            fillTimerIncrement = float.PositiveInfinity;
        if (GetComponent<SphereCollider>() is { } sphere) sphere.Radius = (float)links.ArmorStat(ArmorStat.Stat.LootRange, sphere.Radius);
        else Log.Error("Missing collider on " + Name + "!");

        if (doBlockPlayerFromLeaving)
        {
            if (ZombieManager.Instance is { } zombies)
            {
                zombies.OnLevelFinished += LevelFinished;
                listensForLevelEnd = true;
            }
            ExitHole.Instance?.AddBlocker(this);
        }
    }

    /// <summary>Whether the instant-loot perk of a level hits with a draw in [0, 1).</summary>
    public static bool InstantLootHits(int level, double draw) => level >= 6 || (level >= 1 && draw < InstantLootChance[level - 1]);

    /// <summary>The chance of a golden-tags drop at a perk level.</summary>
    public static float GoldenTagsChanceFor(int level) => level >= 1 ? GoldenTagsChance[Math.Min(level, 6) - 1] : 0f;

    void Roll()
    {
        var seed = Time.FrameCount + (saveableGameplayItem?.SaveID ?? 0);
        if (FirstOpeningPending && firstForcedLootTable is not null)
        {
            drop = firstForcedLootTable.GetRandomDrop(seed, true);
            return;
        }
        if (lootTable is null) return;
        drop = lootTable.GetRandomDrop(seed, true);
        GameManager.Instance?.AddLootDropForCalculation(drop);
    }

    /// <summary>Shows the beam of a rarity (clamped to the beams there are) and hides the others; −1 hides all.</summary>
    protected void ShowBeam(int rarity)
    {
        var shown = rarity < 0 || allLootBeams.Length == 0 ? -1 : Math.Clamp(rarity, 0, allLootBeams.Length - 1);
        for (var i = 0; i < allLootBeams.Length; i++)
            if (allLootBeams[i].IsLive()) allLootBeams[i]!.SetActive(i == shown);
    }

    protected override void PlayerEnterTrigger()
    {
        playerInCircle = true;
        if (isInstantLootable && player is { } p && (p.PlayerMovementController?.Jumping == true || p.IsMonsterMode)) OpenNow();
        else if (ChestLinks.Current.InstantLootRunning()) OpenNow();
    }

    protected override void PlayerInZoneTrigger() => playerInCircle = true;

    protected override void PlayerExitTrigger() => playerInCircle = false;

    protected override void Update()
    {
        base.Update();
        if (!CanBeActivated) return;
        playerTimer = ChestProgressCircle.Advance(playerTimer, playerInCircle, fillTimerIncrement, Time.DeltaTime, chestCircle);
        if (playerTimer > 1f) OpenNow();
    }

    public void OpenNow()
    {
        if (!CanBeActivated) return;
        CanBeActivated = false;
        if (chestCircle.IsLive()) chestCircle!.GameObject.Destroy();
        TriggerThis();
    }

    /// <summary>Opens the chest: the closing animation, the drop, the perk and quest extras, then the events.</summary>
    public virtual void TriggerThis()
    {
        PlayClosing();
        if (colliderParent.IsLive()) colliderParent!.Destroy();
        if (doBlockPlayerFromLeaving) ExitHole.Instance?.RemoveBlocker(this);
        if (drop is null || lootTable is null) return;
        if (FirstOpeningPending) Prefs.SetInt(firstLootDropUniqueID, 1);
        if (!openSoundEventReference.IsNull) AudioManager.Instance?.PlayOneShot(openSoundEventReference, Transform.Position);
        DropLoot(doBlockPlayerFromLeaving);
        DropGoldenTags();
        DropQuestItem();
        RaiseOpened();
    }

    protected void RaiseOpened()
    {
        OnTutorialCompleted?.Invoke(this);
        OnOpened?.Invoke(this);
    }

    protected void DropLoot(bool collectAutomatically)
    {
        if (drop is null) return;
        ScriptableLootTable.DoDrop(drop, SpawnPosition, "Gameplay", "Drop", ResourceFlowReason.Progression, collectAutomatically, -1, false, null);
    }

    /// <summary>Whether the chest goes once it has opened; a freed captive leaves on its own.</summary>
    protected virtual bool GoesWhenOpened => true;

    protected void PlayClosing()
    {
        if (anim.IsLive()) anim!.SetBool(ActiveParameter, false);
        else if (GoesWhenOpened) _ = GoAfterClosing();
    }

    async Task GoAfterClosing()
    {
        await Wait.Seconds(ClosingSeconds, this);
        OnExitAnimationCompleted();
    }

    void DropGoldenTags()
    {
        var chance = GoldenTagsChanceFor(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.GoldenTags));
        if (chance <= 0f || GameRandom.NextDouble() >= chance) return;
        if (GameObjectReferenceManager.Instance?.GoldenTags is { } tags) GroundCollectable.SpawnLoot(tags, SpawnPosition);
    }

    void DropQuestItem()
    {
        if (QuestManager.Instance is not { CurrentQuest: { LootCollection: { } loot } quest } quests || quests.IsQuestCompleted()) return;
        if (GameRandom.NextDouble() > quest.DropChance01) return;
        quests.AddDroppedQuestItem(GroundCollectable.SpawnLoot(loot, SpawnPosition, isQuestPickup: true));
    }

    /// <summary>The end of the closing animation: the chest goes.</summary>
    public void OnExitAnimationCompleted()
    {
        if (GameObject.IsAlive) GameObject.Destroy();
    }

    void LevelFinished()
    {
        StopListening();
        if (CanBeActivated) ChestLinks.Current.PointAtWithGoldArrow(this);
    }

    void StopListening()
    {
        if (!listensForLevelEnd) return;
        listensForLevelEnd = false;
        if (ZombieManager.Instance is { } zombies) zombies.OnLevelFinished -= LevelFinished;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (doBlockPlayerFromLeaving) ExitHole.Instance?.RemoveBlocker(this);
    }
}
