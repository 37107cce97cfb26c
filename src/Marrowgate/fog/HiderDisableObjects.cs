/*
 * Plugs into HiderListBehavior, which calls Switched once and then Switch per non-null item, so
 * the enemy's flag changes before its objects do.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Zombies;

namespace FOW;

/// <summary>Deactivates a list of objects while hidden, and keeps the object's enemy untargetable meanwhile.</summary>
public sealed class HiderDisableObjects : HiderListBehavior<GameObject>
{
    public TargetableEnemyController? enemyController;

    protected override void OnCreated() => enemyController = GetComponent<TargetableEnemyController>();

    public void ModifyHiddenObjects(GameObject?[] newObjectsToHide) => ReplaceList(newObjectsToHide);

    protected override void Switched(bool visible)
    {
        // Not reached while ObjectsToHide is null; an empty list is enough to have the flag follow
        // the hider.
        if (enemyController.IsLive()) enemyController!.IsVisibleForDarkMode = visible;
    }

    protected override void Switch(GameObject item, bool visible)
    {
        if (item.IsLive()) item.SetActive(visible);
    }
}
