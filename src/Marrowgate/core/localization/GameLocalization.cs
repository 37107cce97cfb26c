using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Localization;

/// <summary>The game's text tables: read from content/localization when the game starts.</summary>
public static class GameLocalization
{
    /// <summary>True once the text tables have been read.</summary>
    public static bool IsInitialized => Localizer.IsInitialized;

    /// <summary>Reads the tables under <paramref name="folder"/> and selects the stored or the machine's language.</summary>
    public static void Initialize(GameHost host, string folder) =>
        host.GetSystem<LocalizationSystem>().Initialize(new FolderStringTableSource(folder));
}
