using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Stillshot.Platform;

/// <summary>
/// Plain records to and from JSON text: the public fields of the type, in declaration order, under their exact
/// names (case included); properties are not part of a record. Written pretty-printed, four spaces per level, "\n"
/// line ends, with ": " between name and value. Reading accepts any JSON whitespace, ignores unknown members and keeps
/// the record's defaults for missing ones; anything else wrong raises <see cref="JsonRecordException"/>.
/// The metadata comes from the caller's source-generated context (no reflection at start-up): mark it
/// <c>[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true)]</c> and get each
/// record's type once through <see cref="Record{T}"/>.
/// </summary>
public static class JsonRecords
{
    /// <summary>
    /// The record type <typeparamref name="T"/> from a source-generated context, set up in the record format.
    /// Call once per type and keep the result; it is safe to share between threads. Throws when the context does
    /// not know the type or gives it no fields.
    /// </summary>
    public static JsonTypeInfo<T> Record<T>(IJsonTypeInfoResolver generated)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyProperties = true,
            WriteIndented = true,
            IndentCharacter = ' ',
            IndentSize = 4,
            NewLine = "\n",
            PropertyNameCaseInsensitive = false,
            RespectNullableAnnotations = true,
            TypeInfoResolver = generated.WithAddedModifier(FieldsOnly),
        };
        o.MakeReadOnly();
        var info = (JsonTypeInfo<T>)o.GetTypeInfo(typeof(T));
        if (info.Kind == JsonTypeInfoKind.Object && info.Properties.Count == 0)
            throw new InvalidOperationException($"The context gives {typeof(T).Name} no fields; mark it IncludeFields = true.");
        return info;
    }

    // A property with a setter would otherwise be written too; records are their fields alone. The generated
    // metadata says which members are properties only through their attribute provider, read once per type here.
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo) info.Properties.RemoveAt(i);
    }

    /// <summary>The record as pretty-printed JSON text.</summary>
    public static string Serialize<T>(T record, JsonTypeInfo<T> type) => JsonSerializer.Serialize(record, type);

    /// <summary>A new record read from <paramref name="json"/>; throws <see cref="JsonRecordException"/> for broken JSON, a wrong-typed value or a null record.</summary>
    public static T Deserialize<T>(string json, JsonTypeInfo<T> type)
    {
        if (json == null) throw new JsonRecordException($"No text to read a {typeof(T).Name} from.", null);
        T? value;
        try { value = JsonSerializer.Deserialize(json, type); }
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
    public static bool TryDeserialize<T>(string json, JsonTypeInfo<T> type, out T? record, out string? error)
    {
        try
        {
            record = Deserialize(json, type);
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
