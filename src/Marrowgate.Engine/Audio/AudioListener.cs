using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Audio;

/// <summary>The ears of the world sounds (the one enabled last counts); without one, the main camera's position is used.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => GameHost.Current.GetSystem<AudioSystem>().Register(this);

    protected internal override void OnDisable() => GameHost.CurrentOrNull?.FindSystem<AudioSystem>()?.Unregister(this);
}
