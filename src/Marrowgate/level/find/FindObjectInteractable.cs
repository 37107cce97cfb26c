using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A gate of a find-mode level: a walk-in zone that asks for a list of special items. When the level starts it
/// hides the items in chests chosen at random from its list and shows one counter per kind of item; once every
/// counter is complete and the survivor stands in it, it opens and lets the enemies waiting behind it rise.
/// </summary>
public sealed class FindObjectInteractable : WorldGroundPlayerTrigger, IFindModeGate
{
    public const string PlayerInParameter = "PlayerIn";
    public const string OpenParameter = "Open";
    public const float FadeSeconds = 0.5f;

    /// <summary>One kind of item the gate asks for: how many, and its counter.</summary>
    public sealed class SectionNumber
    {
        public ScriptableCollectItemSpecial? CollectItemSpecial;
        public int Number;
        public RequiredGroundSpotItemDisplayController? RequiredGroundSpotItemDisplayController;
        public bool hasInitialized;
    }

    /// <summary>Every counter of the gate is complete.</summary>
    public event Action<FindObjectInteractable>? OnCompleted;
    Action? completedForSpawner;
    event Action? IFindModeGate.OnCompleted { add => completedForSpawner += value; remove => completedForSpawner -= value; }

    public ScriptableCollectItemSpecial[] CollectableItems = [];
    public OpenableChest[] AllChests = [];
    public CollectableFindObject? specialCollectablePrefab;
    public RequiredGroundSpotItemDisplayController? requiredGroundSpotIndicatorPrefab;
    public Transform? spawnTransform;
    public Animator? anim;
    public Animator? openAnim;
    public CanvasGroup? group;
    public ZombieController[] allZombiesToActivateAfter = [];
    public CollectableFindObject[] collectableFindObjects = [];
    public int indexOn;
    public int numCompleted;
    public List<SectionNumber> allSections = new();

    /// <summary>The entries the chests hand out: the list less one entry for each item already lying in the level.</summary>
    readonly List<ScriptableCollectItemSpecial> hidden = new();
    readonly HashSet<CollectableFindObject> counted = new();
    readonly List<OpenableChest> listening = new();
    readonly List<CollectableFindObject> watched = new();
    bool opened;

    public bool IsComplete => allSections.Count > 0 && numCompleted >= allSections.Count;
    public bool IsOpened => opened;

    protected override void Start()
    {
        base.Start();
        forceAlwaysRecheckWithoutTimer = true;
        doUseTriggerStay = true;

        hidden.AddRange(CollectableItems);
        foreach (var placed in collectableFindObjects)
            if (placed.IsLive() && placed.collectItem is { } item) hidden.Remove(item);
        if (AllChests.Length > 0)
        {
            // A generator of its own, seeded from the host's source, so a run with a fixed seed hides the items alike.
            MiscUtility.Shuffle(AllChests, new Random(GameRandom.Source.Next()));
            if (AllChests.Length < hidden.Count)
                Log.Error($"Find gate {Name} hides {hidden.Count} items in only {AllChests.Length} chests; {hidden.Count - AllChests.Length} of them cannot be found.");
            for (var i = 0; i < Math.Min(hidden.Count, AllChests.Length); i++)
            {
                if (!AllChests[i].IsLive()) continue;
                AllChests[i].OnOpened += OnActivated;
                listening.Add(AllChests[i]);
            }
        }
        foreach (var placed in collectableFindObjects) Watch(placed);
        foreach (var zombie in allZombiesToActivateAfter)
            if (zombie.IsLive()) zombie.GameObject.SetActive(false);
        BuildSections();
    }

    void BuildSections()
    {
        foreach (var item in CollectableItems)
        {
            if (item is null) continue;
            if (SectionOf(item) is { } section)
            {
                section.Number++;
                continue;
            }
            allSections.Add(new SectionNumber { CollectItemSpecial = item, Number = 1, RequiredGroundSpotItemDisplayController = MakeCounter() });
        }
        foreach (var section in allSections)
        {
            if (section.hasInitialized) continue;
            section.hasInitialized = true;
            section.RequiredGroundSpotItemDisplayController!.Initialize(section.Number, section.CollectItemSpecial!);
        }
    }

    RequiredGroundSpotItemDisplayController MakeCounter()
    {
        if (requiredGroundSpotIndicatorPrefab is not null)
            return GameObject.Instantiate(requiredGroundSpotIndicatorPrefab, spawnTransform.IsLive() ? spawnTransform : Transform);
        // Without a counter template the gate still counts, it just shows nothing.
        return new GameObject("Counter", Transform).AddComponent<RequiredGroundSpotItemDisplayController>();
    }

    SectionNumber? SectionOf(ScriptableCollectItemSpecial item)
    {
        foreach (var section in allSections)
            if (ReferenceEquals(section.CollectItemSpecial, item)) return section;
        return null;
    }

    /// <summary>A chosen chest has opened: the next item of the list comes out at its drop point.</summary>
    void OnActivated(OpenableChest chest)
    {
        chest.OnOpened -= OnActivated;
        listening.Remove(chest);
        if (indexOn >= hidden.Count || specialCollectablePrefab is null) return;
        var item = hidden[indexOn];
        var pickup = GameObject.Instantiate(specialCollectablePrefab, chest.SpawnPosition, Quaternion.Identity);
        pickup.Initialize(item);
        pickup.OnObjectSpawn();
        Watch(pickup);
        indexOn++;
    }

    void Watch(CollectableFindObject? pickup)
    {
        if (!pickup.IsLive()) return;
        pickup!.OnCollected += CollectableCollected;
        watched.Add(pickup);
    }

    void CollectableCollected(GroundCollectable pickup)
    {
        pickup.OnCollected -= CollectableCollected;
        if (pickup is CollectableFindObject found) Count(found);
    }

    /// <summary>Counts a pickup of this gate once, whichever way its collection is reported.</summary>
    public void Count(CollectableFindObject pickup)
    {
        if (pickup.ScriptableCollectItemSpecial is { } item && counted.Add(pickup)) OnItemCollected(item);
    }

    /// <summary>Counts one found item on the counter of its kind.</summary>
    public void OnItemCollected(ScriptableCollectItemSpecial item)
    {
        if (SectionOf(item) is not { RequiredGroundSpotItemDisplayController: { } counter })
        {
            Log.Error(string.Format("Null reference on ScriptableItemCollected for bonus mode! {0} | {1} | {2}", GameObject.Scene?.Name, Name, item.ID));
            return;
        }
        var wasComplete = counter.IsCompleted;
        counter.SetNumberOn(counter.NumberOn - 1);
        if (wasComplete || !counter.IsCompleted) return;
        numCompleted++;
        if (numCompleted < allSections.Count) return;
        OnCompleted?.Invoke(this);
        completedForSpawner?.Invoke();
    }

    protected override void PlayerEnterTrigger()
    {
        anim?.SetBool(PlayerInParameter, true);
        PlayerInZoneTrigger();
    }

    protected override void PlayerExitTrigger() => anim?.SetBool(PlayerInParameter, false);

    protected override void PlayerInZoneTrigger()
    {
        if (IsLocked || numCompleted < allSections.Count) return;
        IsLocked = true;
        opened = true;
        group?.DoFade(0f, FadeSeconds);
        openAnim?.SetTrigger(OpenParameter);
        foreach (var zombie in allZombiesToActivateAfter)
        {
            if (!zombie.IsLive()) continue;
            zombie.GameObject.SetActive(true);
            zombie.ZombieAnimationController?.RiseFromGround(false);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var chest in listening)
            if (chest.IsLive()) chest.OnOpened -= OnActivated;
        foreach (var pickup in watched)
            if (pickup.IsLive()) pickup.OnCollected -= CollectableCollected;
    }
}
