using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>A string under one preference key; no cached value, every read goes to the store.</summary>
public sealed class PrefsPropertyString
{
    readonly IPreferenceStore _store;
    readonly string _key;
    readonly string _defaulValue;

    public PrefsPropertyString(IPreferenceStore store, string key, string defaulValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(defaulValue);
        _store = store;
        _key = key;
        _defaulValue = defaulValue;
    }

    /// <summary>Reading a key never stored writes the default and saves first; every write saves.</summary>
    public string Value
    {
        get
        {
            if (!_store.HasKey(_key))
            {
                _store.SetString(_key, _defaulValue);
                _store.Save();
            }
            return _store.GetString(_key, _defaulValue);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _store.SetString(_key, value);
            _store.Save();
        }
    }
}
