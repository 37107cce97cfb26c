using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>The level's list of saved identifiers (objects that stay gone when a level is left and resumed); dies with its scene.</summary>
public sealed class GameSaveManager : Component
{
    public const string SavesKey = "Saves";

    readonly List<int> allSaves = new();

    public static GameSaveManager? Instance => SingleInstance.Live<GameSaveManager>();

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        foreach (var part in Prefs.GetString(SavesKey).Split('|'))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) allSaves.Add(id);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    public bool IsSaved(int id) => allSaves.Contains(id);

    public void Save(int id)
    {
        allSaves.Add(id);
        Prefs.SetString(SavesKey, string.Join("|", allSaves.Select(s => s.ToString(CultureInfo.InvariantCulture))));
    }
}
