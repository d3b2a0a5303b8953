using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Stillshot.Platform;

/// <summary>
/// Plain records to and from JSON text: the public fields of the type, in declaration order, under their exact
/// names (case included); properties are left out. Written pretty-printed, four spaces per level, "\n" line ends,
/// with ": " between name and value. Reading accepts any JSON whitespace, ignores unknown members and keeps the
/// record's defaults for missing ones; anything else wrong raises <see cref="JsonRecordException"/>.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            IndentCharacter = ' ',
            IndentSize = 4,
            NewLine = "\n",
            PropertyNameCaseInsensitive = false,
            RespectNullableAnnotations = true,
            TypeInfoResolver = resolver,
        };
        o.MakeReadOnly();
        return o;
    }

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
    }

    /// <summary>The record as pretty-printed JSON text.</summary>
    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>A new record read from <paramref name="json"/>; throws <see cref="JsonRecordException"/> for broken JSON, a wrong-typed value or a null record.</summary>
    public static T Deserialize<T>(string json)
    {
        if (json == null) throw new JsonRecordException($"No text to read a {typeof(T).Name} from.", null);
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            string where = e.Path != null ? $" at {e.Path}" : "";
            string line = e.LineNumber != null ? $" (line {e.LineNumber + 1})" : "";
            throw new JsonRecordException($"Cannot read a {typeof(T).Name}{where}{line}: {e.Message}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonRecordException($"Cannot read a {typeof(T).Name}: {e.Message}", e);
        }
        return value ?? throw new JsonRecordException($"The text holds null, not a {typeof(T).Name}.", null);
    }

    /// <summary>Like <see cref="Deserialize{T}"/> but reports failure through the return value and <paramref name="error"/>.</summary>
    public static bool TryDeserialize<T>(string json, out T? record, out string? error)
    {
        try
        {
            record = Deserialize<T>(json);
            error = null;
            return true;
        }
        catch (JsonRecordException e)
        {
            record = default;
            error = e.Message;
            return false;
        }
    }
}

/// <summary>Text that cannot be read as the asked record: broken JSON, a value of the wrong type, or null.</summary>
public sealed class JsonRecordException(string message, Exception? inner) : Exception(message, inner);
