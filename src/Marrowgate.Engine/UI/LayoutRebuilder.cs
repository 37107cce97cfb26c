using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.UI;

/// <summary>An element that sizes itself or places its children when layouts are rebuilt (layout groups, size fitters).</summary>
public interface ILayoutController
{
    /// <summary>Called parents first, so an element's own rectangle is final when it places its children.</summary>
    void ApplyLayout();
}

/// <summary>A controller that sizes its own element; it runs before the other controllers of the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An element that knows the size its content wants (labels, layout groups), in its own units.</summary>
public interface ILayoutSource
{
    System.Numerics.Vector2 PreferredSize { get; }
}

/// <summary>Runs the layout controllers of a subtree, parents first. The interface does this at the end of every frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of an element at once, for code that reads child positions in the same frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.GameObject);

    internal static void Rebuild(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        // Controllers move and size rectangles only, so the lists walked here do not change under the walk.
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController self && components[i].IsActiveAndEnabled) self.ApplyLayout();
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController controller and not ILayoutSelfController && components[i].IsActiveAndEnabled) controller.ApplyLayout();
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Rebuild(children[i].GameObject);
    }
}
