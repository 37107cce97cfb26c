using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>While this timed effect lives, chests open the moment the survivor walks into them.</summary>
public sealed class InstantLootCollider : TimedPowerupBase
{
    sealed class Slot
    {
        public InstantLootCollider? Live;
    }

    public static InstantLootCollider? Instance => HostState<Slot>.Current.Live.OrNull();

    protected override void Awake() => HostState<Slot>.Current.Live = this;

    protected override void RemoveThis() => GameObject.Destroy();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var slot = HostState<Slot>.Current;
        if (ReferenceEquals(slot.Live, this)) slot.Live = null;
    }
}
