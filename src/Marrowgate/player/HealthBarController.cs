using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

/// <summary>
/// The bar that follows one health component: the health fill follows a hit at once and the damage fill trails
/// it after a short hold; healing holds the health fill instead and the heal fill jumps to the new value.
/// The fills are plain numbers 0..1 that the bar's drawing reads.
/// </summary>
public class HealthBarController : Component
{
    const float FollowRate = 8f;
    const float HoldTime = 0.25f;

    public bool offByDefault = true;
    public bool HasHealSlider = true;

    double healthPercent01;
    double maxHealth;
    double health;
    float healthDisplayValue;
    float damageDisplayValue;
    float healthSliderDelay;
    float damageSliderDelay;
    bool active = true;
    HealthController? healthController;

    public float HealthFill { get; private set; }
    public float DamageFill { get; private set; }
    public float HealFill { get; private set; }
    public bool CanvasVisible { get; private set; }
    public bool IsActive => active;
    bool bound;

    /// <summary>The health as a number, made when read rather than on every hit a crowd lands.</summary>
    public string DisplayHealth => bound ? health.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    public HealthController? Bound => healthController;

    public void Initialize(HealthController controller)
    {
        Unbind();
        controller.OnHealthChanged += OnHealthChanged;
        controller.OnMaxHealthChanged += MaxHealthChanged;
        health = Math.Ceiling(controller.Health);
        maxHealth = controller.MaxHealth;
        healthSliderDelay = damageSliderDelay = 0;
        healthPercent01 = Percent(health, maxHealth);
        UpdateDisplay(true);
        healthController = controller;
        active = true;
        bound = true;
    }

    public void Deactivate() => active = false;

    public void OnHealthChanged(double healthValue)
    {
        var value = Math.Ceiling(healthValue);
        if (value == health) return;
        if (value < health)
        {
            healthSliderDelay = 0;
            damageSliderDelay = HoldTime;
            CanvasVisible = true;
        }
        else
        {
            healthSliderDelay = HoldTime;
            damageSliderDelay = 0;
        }
        health = value;
        if (health <= 0) active = false;
        healthPercent01 = Percent(health, maxHealth);
        UpdateDisplay(false);
    }

    public void MaxHealthChanged(double maxHealthValue)
    {
        healthPercent01 = Percent(health, maxHealthValue);
        maxHealth = maxHealthValue;
    }

    /// <summary>One step of the fills towards the target.</summary>
    public void UpdateDisplay(bool instant)
    {
        var target = (float)healthPercent01;
        var step = instant ? 1f : Math.Clamp(FollowRate * Time.DeltaTime, 0f, 1f);
        if (healthSliderDelay <= 0 || instant) healthDisplayValue += (target - healthDisplayValue) * step;
        else healthSliderDelay -= Time.DeltaTime;
        if (damageSliderDelay <= 0 || instant) damageDisplayValue += (target - damageDisplayValue) * step;
        else damageSliderDelay -= Time.DeltaTime;
        HealthFill = healthDisplayValue;
        DamageFill = damageDisplayValue;
        if (HasHealSlider) HealFill = target;
    }

    static double Percent(double value, double max) => max > 0 ? value / max : 0;

    /// <summary>Outside a level the bar has nothing to show and switches itself off.</summary>
    protected override void Start()
    {
        CanvasVisible = !offByDefault || CanvasVisible;
        if (Marrowgate.Player.GameLinks.Current.Level() is null) GameObject.SetActive(false);
    }

    protected override void Update() => UpdateDisplay(false);

    protected override void OnDestroy() => Unbind();

    void Unbind()
    {
        if (healthController is null) return;
        healthController.OnHealthChanged -= OnHealthChanged;
        healthController.OnMaxHealthChanged -= MaxHealthChanged;
        healthController = null;
    }
}
