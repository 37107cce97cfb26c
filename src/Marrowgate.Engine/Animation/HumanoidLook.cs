/*
 * Carries the colours HumanoidRig.Build paints by part: Skin on head and forearms, Shirt on body
 * and upper arms, Pants on the legs.
 */
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.Animation;

/// <summary>The colours of a primitive humanoid.</summary>
public sealed record HumanoidLook(Color Skin, Color Shirt, Color Pants)
{
    public static readonly HumanoidLook Survivor = new(new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.45f, 0.8f), new Color(0.25f, 0.25f, 0.3f));
    public static readonly HumanoidLook Zombie = new(new Color(0.55f, 0.7f, 0.45f), new Color(0.45f, 0.35f, 0.3f), new Color(0.3f, 0.28f, 0.35f));
}
