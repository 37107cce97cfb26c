using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The armour screen's panel of the totals the worn armour gives: one line per stat the armour changes (besides
/// the lines always shown), made when a stat first becomes changed and removed once no worn piece changes it.
/// </summary>
public sealed class ArmorStatAttributeController : Component
{
    /// <summary>Makes one stat line under a parent (the line template).</summary>
    public Func<Transform, ArmorStatDisplay>? simpleAttributeDisplay;
    public Transform? spawnTransform;
    public ArmorStatDisplay[] defaultDisplays = [];
    public bool hasInitialized;

    readonly List<ArmorStatDisplay> armorStatDisplay = new();

    public IReadOnlyList<ArmorStatDisplay> Lines => armorStatDisplay;

    protected override void Start() => SendUpdateRequest();

    public void SendUpdateRequest()
    {
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        var changed = inventory.GetAllStatsEquipped();
        for (var i = armorStatDisplay.Count - 1; i >= 0; i--)
        {
            if (changed.Contains(armorStatDisplay[i].ThisArmorStat)) continue;
            armorStatDisplay[i].GameObject.Destroy();
            armorStatDisplay.RemoveAt(i);
        }
        foreach (var stat in changed)
        {
            if (armorStatDisplay.Any(l => l.ThisArmorStat == stat) || defaultDisplays.Any(l => l.ThisArmorStat == stat)) continue;
            if (simpleAttributeDisplay is null || spawnTransform is null) break;
            var line = simpleAttributeDisplay(spawnTransform);
            armorStatDisplay.Add(line);
            line.Initialize(stat, !hasInitialized);
        }
        foreach (var line in armorStatDisplay) line.LoadoutChanged(null);
        foreach (var line in defaultDisplays) line.LoadoutChanged(null);
    }
}
