using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Utility;

/// <summary>Moves its object at a constant velocity (units per second) while active.</summary>
public sealed class SimpleMoveController : Component
{
    public Vector3 movementVector;
    public bool isActive;

    protected override void LateUpdate()
    {
        if (isActive) Transform.Position += movementVector * Time.DeltaTime;
    }
}
