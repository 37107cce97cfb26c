using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>An element that sizes itself or places its children when layouts are rebuilt (layout groups, size fitters).</summary>
public interface ILayoutController
{
    /// <summary>Called parents first, so an element's own rectangle is final when it places its children.</summary>
    void ApplyLayout();
}

/// <summary>Runs the layout controllers of a subtree, parents first. The interface does this at the end of every frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of an element at once, for code that reads child positions in the same frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.GameObject);

    internal static void Rebuild(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList.ToArray())
            if (c is ILayoutController controller && c.IsActiveAndEnabled) controller.ApplyLayout();
        foreach (var child in go.Transform.Children.ToArray()) Rebuild(child.GameObject);
    }
}
