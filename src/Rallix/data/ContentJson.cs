/*
 * Builds two option sets that differ only in indentation, so files written with one read back with
 * the other.
 */
using System.Text.Json;

namespace Rallix.Data;

/// <summary>The one set of JSON settings for every content file (catalogues and level files).</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = Create(false);
    public static readonly JsonSerializerOptions WriteOptions = Create(true);

    static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            WriteIndented = indented,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = false,
            DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
        };
        // Converters must be added before the options are first used, because the serializer makes
        // them read-only from then on.
        o.Converters.Add(new Vector3JsonConverter());
        return o;
    }
}
