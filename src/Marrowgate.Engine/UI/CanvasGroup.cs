using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>
/// Alpha, interactivity and pointer blocking for the object and everything below it; nested groups multiply
/// their alpha and both flags must hold all the way up, unless <see cref="IgnoreParentGroups"/> starts afresh here.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>The combined alpha, interactivity and blocking at an object from the groups above and on it.</summary>
    public static GroupState StateAt(GameObject go) => StateFrom(go.Transform);

    /// <summary>The nearest enabled group applied over the state above it (walked without a list, every frame).</summary>
    static GroupState StateFrom(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled) continue;
            var above = group.IgnoreParentGroups ? GroupState.Open : StateFrom(t.Parent);
            return above.Apply(group);
        }
        return GroupState.Open;
    }
}

/// <summary>What the canvas groups above an element allow it.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly GroupState Open = new(1f, true, true);

    public GroupState Apply(CanvasGroup group) => group.IgnoreParentGroups
        ? new GroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
        : new GroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}
