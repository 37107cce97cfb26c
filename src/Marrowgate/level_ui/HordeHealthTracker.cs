using System.Numerics;

namespace Marrowgate.UI;

/// <summary>
/// The heads-up display's one bar for every running horde: each horde counts 1000 points, so the bar's maximum
/// grows with each horde that joins and its value is what the hordes have left. When the last share is gone the
/// bar hides and the next horde starts a fresh one.
/// </summary>
public sealed class HordeHealthTracker : HealthBarController
{
    public const float HealthPerHorde = 1000f;

    DummyHordeHealth? hordeHealth;

    /// <summary>The display told when the bar's hordes are done.</summary>
    public InGameUICanvasController? display;

    public DummyHordeHealth? Current => hordeHealth;

    public void AttachHorde(IHordeHealthSource horde)
    {
        if (hordeHealth is null)
        {
            hordeHealth = GameObject.AddComponent<DummyHordeHealth>();
            hordeHealth.OnHealthChanged += HordeHealthChanged;
            hordeHealth.AddHorde(horde);
            Initialize(hordeHealth);
            return;
        }
        hordeHealth.AddHorde(horde);
    }

    public void HordeHealthChanged(double health)
    {
        if (health > 0 || hordeHealth is null) return;
        hordeHealth.OnHealthChanged -= HordeHealthChanged;
        hordeHealth.Release();
        hordeHealth = null;
        display?.DeactivateHordeBar();
        GameObject.SetActive(false);
    }

    /// <summary>The sum of the hordes' shares as a health component; blows do nothing to it.</summary>
    public sealed class DummyHordeHealth : HealthController
    {
        List<HordeHealth>? hordes;

        public IReadOnlyList<HordeHealth> Hordes => hordes ??= new List<HordeHealth>();

        public void AddHorde(IHordeHealthSource horde)
        {
            var entry = new HordeHealth(horde);
            entry.Initialize(this);
            (hordes ??= new List<HordeHealth>()).Add(entry);
            entry.OnHealthChanged += HealthChanged;
            HealthChanged(1f);
        }

        public void HealthChanged(float share)
        {
            if (hordes is null) return;
            MaxHealth = HealthPerHorde * hordes.Count;
            var sum = 0f;
            foreach (var horde in hordes) sum += HealthPerHorde * horde.CurrentHealth;
            Health = sum;
        }

        /// <summary>A finished wave's hordes stop reporting into it.</summary>
        internal void Release()
        {
            if (hordes is null) return;
            foreach (var horde in hordes)
            {
                horde.OnHealthChanged -= HealthChanged;
                horde.Detach();
            }
        }

        protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood) { }

        protected override void KillThis(Vector3 pointHit, Vector3 velocityVector) { }

        protected override void OnOutsideLevel() { }

        /// <summary>One horde's remaining share.</summary>
        public sealed class HordeHealth(IHordeHealthSource horde)
        {
            public event Action<float>? OnHealthChanged;

            public IHordeHealthSource Horde => horde;
            public float CurrentHealth { get; private set; }

            public void Initialize(DummyHordeHealth manager)
            {
                horde.OnHordeHealthChanged += HealthChanged;
                CurrentHealth = 1f;
                OnHealthChanged?.Invoke(1f);
            }

            public void HealthChanged(float health)
            {
                CurrentHealth = health;
                OnHealthChanged?.Invoke(health);
            }

            internal void Detach() => horde.OnHordeHealthChanged -= HealthChanged;
        }
    }
}
