using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>A placed object's own number, which enters the seed of its loot roll so two chests rolled in one frame differ.</summary>
public sealed class SaveableGameplayItem : Component
{
    public int SaveID;
}
