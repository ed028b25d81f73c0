using Engine.Diagnostics;
using Engine.Persistence;

namespace VuziRoru.Data;

/// <summary>
/// An object under one preference key, stored as its JSON text. No object is cached: every read parses the stored
/// text into a new <typeparamref name="T"/>, and changes reach the store only when the object is written back.
/// </summary>
/// <remarks>Stored text that is not JSON of a <typeparamref name="T"/>, or the literal null, reads as a fresh default:
/// the error is logged as an exception, the unreadable text is logged with its key so it is not lost, and the key is
/// rewritten with the default's text. A value that parses but breaks the rules given as <c>findFault</c> is unreadable too.</remarks>
public sealed class PrefsPropertyObject<T> where T : class, new()
{
    readonly IPreferenceStore _store;
    PrefsPropertyString _savedData = null!;
    readonly string _propertyKey;
    readonly Func<T, string?>? _findFault;

    /// <param name="store">The preference store holding the value.</param>
    /// <param name="propertyKey">The key of the value's JSON text.</param>
    /// <param name="findFault">The rules a stored value must keep: the reason it breaks them, or null when it keeps them.
    /// The default value is not checked.</param>
    public PrefsPropertyObject(IPreferenceStore store, string propertyKey, Func<T, string?>? findFault = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(propertyKey);
        _store = store;
        _propertyKey = propertyKey;
        _findFault = findFault;
        CreateData();
    }

    /// <summary>A new object parsed from the store (the default, written and saved, when the key is new); writing stores and saves.</summary>
    public T Value
    {
        get
        {
            var text = _savedData.Value;
            T? value;
            try
            {
                value = PrefsJson.Deserialize<T>(text);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Log.Warning("{0}: unreadable stored value replaced by the default; it was: {1}", _propertyKey, text);
                return ResetData();
            }
            if (value == null)
            {
                Log.Warning("{0}: stored value was null; replaced by the default", _propertyKey);
                return ResetData();
            }
            if (_findFault?.Invoke(value) is { } fault)
            {
                Log.Warning("{0}: stored value breaks its rules ({1}) and was replaced by the default; it was: {2}", _propertyKey, fault, text);
                return ResetData();
            }
            return value;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _savedData.Value = PrefsJson.Serialize(value);
        }
    }

    void CreateData() => _savedData = new PrefsPropertyString(_store, _propertyKey, PrefsJson.Serialize(new T()));

    T ResetData()
    {
        _store.DeleteKey(_propertyKey);
        CreateData();
        return PrefsJson.Deserialize<T>(_savedData.Value)!;
    }
}
