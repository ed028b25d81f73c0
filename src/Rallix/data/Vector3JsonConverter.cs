/*
 * Converts vectors between JSON and memory, strictly on reading and with rounding on writing:
 * exactly three numbers are accepted, but only two decimals are kept, so a round trip can change a
 * value.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rallix.Data;

/// <summary>Reads and writes a vector as a compact array [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector must be an array [x, y, z]");
        Span<float> v = stackalloc float[3];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing n before the store keeps a fourth element from running past the three-slot
            // span; [1,2,3,4] throws here, while [1,2] ends the loop with n = 2 and fails below.
            if (n == 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException("a vector must be an array of three numbers");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("a vector must be an array of three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        // one line per vector keeps the level files readable
        writer.WriteRawValue(string.Create(CultureInfo.InvariantCulture, $"[{R(value.X)},{R(value.Y)},{R(value.Z)}]"));

    /// <summary>
    /// Rounds to hundredths and drops trailing zeros: 2.5 gives "2.5", 3 gives "3" and 1.238 gives
    /// "1.24".
    /// </summary>
    static string R(float f) => MathF.Round(f, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
