using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

public class PlayerAnimationController : Component
{
}
