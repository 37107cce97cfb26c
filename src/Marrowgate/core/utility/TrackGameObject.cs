using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Utility;

/// <summary>Follows another object after the animations have moved it; with <see cref="destroyWithParent"/> it goes away when its target does.</summary>
public sealed class TrackGameObject : Component
{
    public GameObject? trackedObject;
    public Vector3 offset;
    public Transform? childObject;
    public bool destroyWithParent;

    protected override void LateUpdate()
    {
        if (trackedObject.IsLive())
        {
            var position = trackedObject!.Transform.Position + offset;
            if (childObject.IsLive()) position += childObject!.Position;
            Transform.Position = position;
        }
        else if (destroyWithParent)
        {
            GameObject.SetActive(false);
        }
    }
}
