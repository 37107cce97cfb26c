/*
 * Turns a door's pieces into free physics bodies and throws them along one shared direction in a
 * single pass.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>A wooden door that bursts forward when told to.</summary>
public sealed class BreakableWoodenDoor : Component
{
    public const float BreakSpeed = 10f;

    public Rigidbody[] bodies = [];
    public Transform? breakForwardTransform;
    public GameObject? deactivateParent;

    public void BreakThis()
    {
        if (deactivateParent.IsLive()) deactivateParent!.SetActive(false);
        var along = breakForwardTransform.IsLive() ? breakForwardTransform! : Transform;
        foreach (var body in bodies)
        {
            if (!body.IsLive()) continue;
            // Detaching comes before activation, so a piece kept under the parent switched off
            // above can still appear.
            body.Transform.SetParent(null, true);
            body.IsKinematic = false;
            body.GameObject.SetActive(true);
            // VelocityChange ignores mass, so heavy and light pieces get the same push.
            body.AddForceAtPosition(along.Forward * BreakSpeed, along.Position, ForceMode.VelocityChange);
        }
    }
}
