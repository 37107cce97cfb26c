using Marrowgate.Engine.Core;

namespace FOW;

/// <summary>
/// Hands the fog's buffers and settings to its own material, so that what draws the object can fade it by the fog
/// itself; the world keeps that material current.
/// </summary>
public sealed class PartialHider : Component
{
    public FogMaterial? HiderMaterial;

    protected override void Awake() => HiderMaterial ??= new FogMaterial(FogOfWarWorld.ShaderRoot + "/PartialHider");

    protected override void OnEnable()
    {
        var list = FogState.Current.PartialHiders;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => FogState.Current.PartialHiders.Remove(this);

    protected override void Start()
    {
        if (FogOfWarWorld.instance is not { } world || HiderMaterial is null) return;
        world.InitializeFogProperties(HiderMaterial);
        world.UpdateMaterialProperties(HiderMaterial);
        HiderMaterial.SetInt("_NumCircles", world.NumRevealers);
    }
}
