using System.Numerics;
using Marrowgate.Engine.Loop;

namespace FOW;

/// <summary>What the whole fog of one running game shares: the active world and the registries it serves.</summary>
sealed class FogState
{
    public FogOfWarWorld? Instance;
    public readonly List<FogOfWarHider> HidersList = new();
    public int NumHiders;
    public readonly List<PartialHider> PartialHiders = new();
    public readonly List<FogOfWarRevealer> RevealersToRegister = new();
    public readonly List<MiniMapFrustum> Frustums = new();
    public Vector3 UpVector = Vector3.UnitY;

    public static FogState Current => HostState<FogState>.Current;
}
