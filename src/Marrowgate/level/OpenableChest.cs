using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>A chest the survivor opens by standing at it; its drop is rolled when it is placed.</summary>
public class OpenableChest : Component
{
    /// <summary>True while the chest can still be opened.</summary>
    public bool CanBeActivated { get; protected set; } = true;
}
