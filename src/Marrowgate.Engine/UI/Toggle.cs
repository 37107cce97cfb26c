namespace Marrowgate.Engine.UI;

/// <summary>An on/off control flipped by a click; its <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    public Graphic? Checkmark;

    /// <summary>Raised with the new state after a real change.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        ShowCheckmark();
    }

    void Set(bool value, bool notify)
    {
        var changed = isOn != value;
        isOn = value;
        ShowCheckmark();
        if (!changed) return;
        if (notify) OnValueChanged?.Invoke(value);
    }

    void ShowCheckmark()
    {
        if (Checkmark is { IsAlive: true }) Checkmark.Enabled = isOn;
    }
}
