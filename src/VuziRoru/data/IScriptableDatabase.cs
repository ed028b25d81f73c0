namespace VuziRoru.Data;

/// <summary>A catalogue asset: its entries in authored order.</summary>
public interface IScriptableDatabase<T>
{
    List<T> Data { get; }
}
