using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>Plays the object's glow as soon as it appears (a trap that crackles from the start).</summary>
public sealed class GlowOnStart : Component
{
    protected override void Start() => GetComponent<EffectGlow>()?.Play();
}
