using Marrowgate.Engine.Core;

namespace FOW;

/// <summary>Reacts to its object's <see cref="FogOfWarHider"/>: hidden at creation, then revealed and hidden with it.</summary>
public abstract class HiderBehavior : Component
{
    /// <summary>True while the hider is seen.</summary>
    public bool IsEnabled;
    FogOfWarHider? hider;

    public FogOfWarHider? Hider => hider;

    protected override void Awake()
    {
        OnCreated();
        OnHide();
        hider = GetComponent<FogOfWarHider>() ?? AddComponent<FogOfWarHider>();
        hider.OnActiveChanged += OnStatusChanged;
    }

    protected override void OnDestroy()
    {
        if (hider is not null) hider.OnActiveChanged -= OnStatusChanged;
    }

    /// <summary>Runs at creation before the first <see cref="OnHide"/>; subclasses find their parts here.</summary>
    protected virtual void OnCreated() { }

    public void OnStatusChanged(bool isEnabled)
    {
        IsEnabled = isEnabled;
        if (isEnabled) OnReveal();
        else OnHide();
    }

    protected abstract void OnReveal();
    protected abstract void OnHide();

    /// <summary>Applies the current status again, after the list of what it switches changed.</summary>
    protected void ApplyStatus()
    {
        if (IsEnabled) OnReveal();
        else OnHide();
    }
}
