using Marrowgate.Engine.Core;

namespace Marrowgate.Utility;

/// <summary>A marker placed by scene authors; it has no behaviour of its own.</summary>
public sealed class WeaponSpawnTest : Component
{
}
