using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

public class PlayerTargetingController : Component
{
}
