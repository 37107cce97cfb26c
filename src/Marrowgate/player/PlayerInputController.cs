using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

public class PlayerInputController : Component
{
}
