/*
 * Looks up the tween system of the current host on every access.
 */
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Tweens;

internal static class GameHostTweens
{
    public static TweenSystem System => GameHost.Current.GetSystem<TweenSystem>();
}
