using Marrowgate.Engine.Loop;

namespace Marrowgate.GeneralGameplay;

/// <summary>What find mode asks of the level's interface; the neutral answer shows nothing.</summary>
public sealed class FindModeLinks
{
    public static FindModeLinks Current => HostState<FindModeLinks>.Current;

    /// <summary>The heads-up display's item-found panel for a found item.</summary>
    public Action<ScriptableCollectItemSpecial> ItemFound = _ => { };
}
