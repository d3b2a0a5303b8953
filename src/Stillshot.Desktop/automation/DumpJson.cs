using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stillshot.Desktop;

/// <summary>
/// The kinds of value a dump holds, with their JSON metadata made at build time (no reflection): numbers, flags,
/// texts and lists of them. Anything else is written as its invariant text.
/// </summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<double>))]
[JsonSerializable(typeof(double[]))]
[JsonSerializable(typeof(int[]))]
sealed partial class DumpJson : JsonSerializerContext
{
    /// <summary>Writes one dump value; null as null.</summary>
    public static void Write(Utf8JsonWriter w, object? value)
    {
        if (value == null) w.WriteNullValue();
        else if (Default.GetTypeInfo(value.GetType()) is { } type) JsonSerializer.Serialize(w, value, type);
        else w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
    }
}
