using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>A int under one preference key; no cached value, every read goes to the store.</summary>
public sealed class PrefsPropertyInt
{
    readonly IPreferenceStore _store;
    readonly string _key;
    readonly int _defaulValue;

    public PrefsPropertyInt(IPreferenceStore store, string key, int defaulValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _store = store;
        _key = key;
        _defaulValue = defaulValue;
    }

    /// <summary>Reading a key never stored writes the default and saves first; every write saves.</summary>
    public int Value
    {
        get
        {
            if (!_store.HasKey(_key))
            {
                _store.SetInt(_key, _defaulValue);
                _store.Save();
            }
            return _store.GetInt(_key, _defaulValue);
        }
        set
        {
            _store.SetInt(_key, value);
            _store.Save();
        }
    }
}
