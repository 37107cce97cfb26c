namespace Marrowgate.Engine.Prefs;

/// <summary>A key-value store of integers, floats and texts. A key holds one kind of value; reading it as another kind gives the default.</summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to durable storage (no-op in memory).</summary>
    void Save();
    /// <summary>Keeps the stored data as it was read, for later recovery, once a value in it was found damaged.</summary>
    void KeepDamagedCopy();
    IReadOnlyCollection<string> Keys { get; }
}
