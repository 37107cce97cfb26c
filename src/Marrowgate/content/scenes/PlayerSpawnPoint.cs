using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>Where a scene's survivor appears: the survivor template is placed here when the scene starts.</summary>
public sealed class PlayerSpawnPoint : Component
{
    protected override void Awake()
    {
        if (PlayerController.Instance.IsLive() || GameTemplates.Player is not { } template) return;
        GameObject.Instantiate(template, Transform.Position, Transform.Rotation);
    }
}
