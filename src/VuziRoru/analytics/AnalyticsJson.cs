using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace VuziRoru.Analytics;

/// <summary>
/// The JSON text of analytics messages as the server reads it: compact, public fields, enumerations as integers,
/// 32-bit floats in their shortest round-trip form with ".0" added to whole numbers (85 is 85.0).
/// </summary>
public static class AnalyticsJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // quotes, backslashes and control characters are escaped; other characters are written as they are
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new FloatConverter() },
    };

    public static string Serialize(IAnalyticsMessage message) => JsonSerializer.Serialize(message, message.GetType(), Options);

    sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            // JSON has no NaN or infinity; a broken frame time must not cost the whole message
            if (!float.IsFinite(value)) value = 0f;
            var text = value.ToString("R", CultureInfo.InvariantCulture);
            if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
            writer.WriteRawValue(text, skipInputValidation: true);
        }
    }
}
