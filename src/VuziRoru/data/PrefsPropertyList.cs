using Engine.Diagnostics;
using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>
/// A list under one preference key, stored as {"List":[...]}. The stored text is parsed after a write or on the
/// first read; other reads copy the cached list. Every list handed out is a fresh copy.
/// </summary>
/// <remarks>Unreadable stored text recovers to the default as the object property does: the error is logged as an
/// exception, the old text is logged with its key, and the key is rewritten with the default.</remarks>
public sealed class PrefsPropertyList<T>
{
    readonly IPreferenceStore _store;
    readonly string _key;
    readonly List<T> _defaultValue;
    bool _hasNewData = true;
    ListWrapper<T> _cache = new();

    public PrefsPropertyList(IPreferenceStore store, string key, List<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(defaultValue);
        _store = store;
        _key = key;
        _defaultValue = [.. defaultValue];
    }

    /// <summary>A copy of the stored list (the default, written and saved, when the key is new); writing stores and saves.</summary>
    public List<T> List
    {
        get
        {
            if (!_store.HasKey(_key)) Store(_defaultValue);
            else if (!_hasNewData) return [.. _cache.List];
            var text = _store.GetString(_key);
            ListWrapper<T>? parsed;
            try
            {
                parsed = PrefsJson.Deserialize<ListWrapper<T>>(text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                parsed = null;
            }
            if (parsed?.List == null)
            {
                Log.Warning("{0}: unreadable stored list replaced by the default; it was: {1}", _key, text);
                _store.DeleteKey(_key);
                Store(_defaultValue);
                parsed = new ListWrapper<T>([.. _defaultValue]);
            }
            _cache = parsed;
            _hasNewData = false;
            return [.. _cache.List];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Store(value);
        }
    }

    void Store(List<T> list)
    {
        _store.SetString(_key, PrefsJson.Serialize(new ListWrapper<T>(list)));
        _store.Save();
        _hasNewData = true;
    }
}
