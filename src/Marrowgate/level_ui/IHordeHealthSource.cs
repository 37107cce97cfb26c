namespace Marrowgate.UI;

/// <summary>
/// A running horde as the heads-up display sees it: the share of the horde still standing, from 1 (untouched)
/// to 0 (all killed), announced on every change.
/// </summary>
public interface IHordeHealthSource
{
    event Action<float>? OnHordeHealthChanged;
}
