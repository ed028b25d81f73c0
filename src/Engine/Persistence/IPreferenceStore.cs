namespace Engine.Persistence;

/// <summary>
/// The key-value preference store: typed int, float and string entries. Reads of a missing key (or one
/// of another type) give the default passed. <see cref="Save"/> writes everything to disk.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the store; false (and a logged error) when the disk refused it, the old file intact.</summary>
    bool Save();
}
