using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.UI;

/// <summary>The current host's window size in pixels, as the host last reported it.</summary>
public static class Screen
{
    public static Vector2 Size => GameHost.Current.GetSystem<UISystem>().ScreenSize;
    public static float Width => Size.X;
    public static float Height => Size.Y;
}
