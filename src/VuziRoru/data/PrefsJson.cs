using System.Text.Json;

namespace VuziRoru.Data;

/// <summary>The JSON form of stored values: compact, public fields (and properties) by their own names, in declaration order.</summary>
public static class PrefsJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonException">The text is not JSON of a <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        // shared by every property: nobody may change the stored form later
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
