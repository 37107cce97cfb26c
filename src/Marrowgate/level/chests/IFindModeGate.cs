namespace Marrowgate.GeneralGameplay;

/// <summary>A gate of a find-mode level, which reports once when the survivor has completed it.</summary>
public interface IFindModeGate
{
    event Action? OnCompleted;
}
