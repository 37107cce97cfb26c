using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

/// <summary>An ejected shell: flies off the gun, lies still after 4 s, then sinks away and is gone.</summary>
public class BulletCasing : Component
{
    public float ragdollDelay;

    public void Eject(Vector3 velocityChange, Vector3 angularVelocityChange) { }
}
