using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The popup over the armour screen that presents a merged piece: its tile and name, its upgrade ceiling counting
/// up to the new one and, for the rarities that raise the perk, the perk's new text. A tap after the sequence
/// closes it and refreshes the stat panel.
/// </summary>
public sealed class MergeCompletedCanvas : Component
{
    public const string ZeroRarityError = "Evolved an item that was level 0?! This can't happen!";
    public const float StartDelay = 0.25f;

    public Transform? statItemSpawnTransform;
    public Label? itemName;
    /// <summary>Makes one perk line under a parent (the line template).</summary>
    public Func<Transform, NewStatDisplay>? newStatDisplayPrefab;
    public ArmorDisplayItem? displayItem;
    public StatChangeDisplay? maxLevelChangeDisplay;
    public UIParticleBurst? particles;
    public ArmorStatAttributeController? statController;

    readonly List<GameObject> mergeObjects = new();
    bool isComplete;
    int showing;

    public bool IsComplete => isComplete;
    public IReadOnlyList<GameObject> MergeObjects => mergeObjects;

    /// <summary>Starts the sequence for a merged piece and returns at once; the refund details are not used.</summary>
    public void Initialize(ArmorSave armorSave, RefundDetails refundDetails) => _ = Run(armorSave, ++showing);

    async Task Run(ArmorSave armorSave, int run)
    {
        foreach (var line in mergeObjects) line.Destroy();
        mergeObjects.Clear();
        GameObject.SetActive(true);
        displayItem?.Initialize(armorSave, false, null, false);
        isComplete = false;
        var e = armorSave.EvolutionLevel;
        var definition = ArmorInventoryManager.Instance?.GetArmorFromID(armorSave.ArmorID);
        if (e == 0)
        {
            Log.Error(ZeroRarityError);
            // Nothing merges into the lowest rarity; the popup must not stay up with no way out.
            GameObject.SetActive(false);
            return;
        }
        if (itemName is not null && definition is not null) itemName.Text = definition.ArmorName.GetLocalizedString();
        await Wait.Seconds(StartDelay, this);
        if (maxLevelChangeDisplay is not null)
            await maxLevelChangeDisplay.DoAnimation(ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(e - 1), ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(e),
                ArmorScreenTexts.Text("MaxLevel"), false);
        if (run != showing) return;
        if (definition?.PremiumArmorStat is { ThisStat: not PremiumArmorStat.Stat.None } perk && e is >= 2 and <= 5)
            await AddNewStatDisplay(perk, e - 1);
        if (run != showing) return;
        if (particles is not null && displayItem?.GetComponent<RectTransform>() is { } tile) particles.Emit(24, UIPlace.Centre(tile));
        isComplete = true;
    }

    public async Task AddNewStatDisplay(PremiumArmorStat newStat, int level)
    {
        if (newStatDisplayPrefab is null || statItemSpawnTransform is null) return;
        var line = newStatDisplayPrefab(statItemSpawnTransform);
        mergeObjects.Add(line.GameObject);
        await line.DoAnimation(newStat, level);
    }

    protected override void Update()
    {
        if (!isComplete || !GameInput.GetPointerDown()) return;
        isComplete = false;
        statController?.SendUpdateRequest();
        GameObject.SetActive(false);
    }
}
