using Marrowgate.Engine.Core;

/// <summary>Keeps a list of objects hidden while its owner is outside every revealer's sight.</summary>
public sealed class HiderDisableObjects : Component
{
    readonly List<GameObject> hidden = new();

    /// <summary>True while the owner is seen by a revealer.</summary>
    public bool IsSeen { get; private set; }

    public IReadOnlyList<GameObject> HiddenObjects => hidden;

    /// <summary>Reveals what it hides now, takes the new list and applies the current seen state to it at once.</summary>
    public void ModifyHiddenObjects(IEnumerable<GameObject> objects)
    {
        SetVisible(true);
        hidden.Clear();
        hidden.AddRange(objects);
        if (Enabled) SetVisible(IsSeen);
    }

    /// <summary>Called by the fog when the owner enters or leaves every revealer's sight.</summary>
    public void SetSeen(bool seen)
    {
        IsSeen = seen;
        if (Enabled) SetVisible(seen);
    }

    void SetVisible(bool visible)
    {
        foreach (var obj in hidden)
            if (obj.IsLive()) obj.SetActive(visible);
        // An enemy the fog hides can be neither picked nor marked by the survivor's targeting.
        if (GetComponent<Marrowgate.Zombies.TargetableEnemyController>() is { } enemy) enemy.IsVisibleForDarkMode = visible;
    }
}
