namespace FOW;

/// <summary>A hider behaviour that switches a list of things: on when revealed, off when hidden.</summary>
public abstract class HiderListBehavior<T> : HiderBehavior where T : class
{
    public T?[]? ObjectsToHide;

    /// <summary>Reveals the current list, takes the new one and applies the current status to it.</summary>
    protected void ReplaceList(T?[] newObjectsToHide)
    {
        OnReveal();
        ObjectsToHide = newObjectsToHide;
        if (Enabled) ApplyStatus();
    }

    protected override void OnHide() => Switch(false);
    protected override void OnReveal() => Switch(true);

    void Switch(bool visible)
    {
        if (ObjectsToHide is null) return;
        Switched(visible);
        foreach (var item in ObjectsToHide)
            if (item is not null) Switch(item, visible);
    }

    /// <summary>Runs before the list is switched.</summary>
    protected virtual void Switched(bool visible) { }

    protected abstract void Switch(T item, bool visible);
}
