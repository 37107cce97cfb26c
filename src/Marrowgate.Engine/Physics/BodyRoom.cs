using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Room set aside, once, in the simulation's own bookkeeping of a body. The library keeps per body the set of its
/// contacts and the list of the bodies it touches, and per island (bodies joined by contacts) the set of its bodies;
/// each starts empty and takes a new, larger array the first time it holds more than it ever did. A fight keeps finding
/// new highs long after it started (a zombie's first touch of the survivor, a shell landing among a knot of feet,
/// islands joining and parting as shells fall and sink), so those arrays would be made in the middle of steady frames.
/// Made large enough when the body is made, they are not. Islands are the library's pooled objects, each one made
/// with the body that first needed it, so sizing every new body's island sizes all of them. Fixed geometry touches
/// no body through its island (the library joins only bodies it moves), so its list of touching bodies stays as it is.
/// Only room changes: what the sets hold, and in which order they give it back, is the same.
/// </summary>
internal static class BodyRoom
{
    /// <summary>Contacts and touching bodies one body holds at once: a zombie among shells, a wall with a crowd on it.</summary>
    const int PerBody = 16;
    /// <summary>Bodies one island holds at once: the survivor, the zombies pressing it and the shells among their feet.</summary>
    const int PerIsland = 32;

    /// <summary>Sizes a new body's island and contacts, and its list of touching bodies when the simulation may move it.</summary>
    public static void Reserve(RigidBody j, bool moves)
    {
        BodiesOf(j.Island).EnsureCapacity(PerIsland);
        ContactsOf(j).EnsureCapacity(PerBody);
        if (!moves) return;
        var touching = ConnectionsOf(j);
        if (touching.Capacity < PerBody) touching.Capacity = PerBody;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);
}
