using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The practice yard's dummies standing in for a horde: its share is what their health has left.</summary>
public sealed class TestRangeHorde : IHordeHealthSource
{
    readonly IReadOnlyList<HealthController> members;

    public TestRangeHorde(IReadOnlyList<HealthController> members)
    {
        this.members = members;
        foreach (var member in members) member.OnHealthChanged += MemberChanged;
    }

    public event Action<float>? OnHordeHealthChanged;

    public float Share
    {
        get
        {
            double health = 0, max = 0;
            foreach (var member in members)
            {
                health += member.Health;
                max += member.MaxHealth;
            }
            return max > 0 ? (float)(health / max) : 0f;
        }
    }

    void MemberChanged(double health) => OnHordeHealthChanged?.Invoke(Share);
}
