using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Anything the tutorial pointer can point at. The target tells the pointer its step is done through
/// <see cref="OnTutorialCompleted"/>, passing itself.
/// </summary>
public interface ITutorialTarget
{
    event Action<ITutorialTarget>? OnTutorialCompleted;

    /// <summary>What the pointer points at.</summary>
    Transform TutorialArrowTargetTransform { get; }

    /// <summary>True: a hand on the screen; false: an arrow on the ground.</summary>
    bool IsUIElement { get; }
}
