using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The map file's JSON metadata, made at build time: members in camel case, a member the format does not know is
/// refused by name, points and sizes are "[x, y, z]" on one line, and colours are "#RRGGBB" (or "#RRGGBBAA") text.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, RespectNullableAnnotations = true, MaxDepth = 8, Converters = new[] { typeof(RgbaHexConverter), typeof(Vector3ListConverter) })]
[JsonSerializable(typeof(MapFile))]
sealed partial class MapJson : JsonSerializerContext;

/// <summary>A colour as "#RRGGBB", with "AA" after it when it is not opaque.</summary>
sealed class RgbaHexConverter : JsonConverter<Rgba>
{
    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour is text such as \"#RRGGBB\"");
        var text = reader.GetString() ?? "";
        if (TryParse(text, out var colour)) return colour;
        throw new JsonException("a colour is text such as \"#RRGGBB\"");
    }

    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) => writer.WriteStringValue(Format(value));

    public static bool TryParse(string text, out Rgba colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<byte> b = stackalloc byte[4];
        b[3] = 255;
        for (int i = 0; i < (text.Length - 1) / 2; i++)
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out b[i])) return false;
        colour = Rgba.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }

    public static string Format(Rgba c)
    {
        string s = "#" + Byte(c.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture)
            + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);
        return Byte(c.A) == 255 ? s : s + Byte(c.A).ToString("X2", CultureInfo.InvariantCulture);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A point or size as "[x, y, z]", written on one line so a map's pieces read one a few lines each.</summary>
sealed class Vector3ListConverter : JsonConverter<Vector3>
{
    const string Expected = "expects three numbers [x, y, z]";

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(Expected);
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out v[i])) throw new JsonException(Expected);
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException(Expected);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        => writer.WriteRawValue("[" + Num(value.X) + ", " + Num(value.Y) + ", " + Num(value.Z) + "]", skipInputValidation: true);

    static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
