using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>A bool under one preference key, stored as the integer 1 (true) or 0 (false); any other integer reads false.</summary>
public sealed class PrefsPropertyBool
{
    readonly IPreferenceStore _store;
    readonly string _key;
    readonly bool _defaultValue;

    public PrefsPropertyBool(IPreferenceStore store, string key, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _store = store;
        _key = key;
        _defaultValue = defaultValue;
    }

    /// <summary>Reading a key never stored writes the default and saves first; every write saves.</summary>
    public bool Value
    {
        get
        {
            if (!_store.HasKey(_key))
            {
                _store.SetInt(_key, _defaultValue ? 1 : 0);
                _store.Save();
            }
            return _store.GetInt(_key) == 1;
        }
        set
        {
            _store.SetInt(_key, value ? 1 : 0);
            _store.Save();
        }
    }
}
