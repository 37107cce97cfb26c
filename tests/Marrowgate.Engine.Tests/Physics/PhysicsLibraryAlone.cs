namespace Marrowgate.Engine.Tests.Physics;

/// <summary>
/// Tests that count the physics library's broad-phase pairs or the bytes a step allocates run with no other test
/// of this assembly at the same time: the library's numbering of shapes and the random margins of its boxes are
/// shared by every world in the process, so another test's world stepping meanwhile changes which boxes overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsLibraryAlone
{
    public const string Name = "Physics library alone";
}
