using Marrowgate.Engine.Core;

namespace Marrowgate.Player;

public class PlayerCombatController : Component
{
}
