using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>A float under one preference key; no cached value, every read goes to the store.</summary>
public sealed class PrefsPropertyFloat
{
    readonly IPreferenceStore _store;
    readonly string _key;
    readonly float _defaulValue;

    public PrefsPropertyFloat(IPreferenceStore store, string key, float defaulValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _store = store;
        _key = key;
        _defaulValue = defaulValue;
    }

    /// <summary>Reading a key never stored writes the default and saves first; every write saves.</summary>
    public float Value
    {
        get
        {
            if (!_store.HasKey(_key))
            {
                _store.SetFloat(_key, _defaulValue);
                _store.Save();
            }
            return _store.GetFloat(_key, _defaulValue);
        }
        set
        {
            _store.SetFloat(_key, value);
            _store.Save();
        }
    }
}
