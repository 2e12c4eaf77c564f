using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vanguard.Engine;

/// <summary>
/// JSON as plain value trees: objects are <c>Dictionary&lt;string, object?&gt;</c> (in text order),
/// arrays <c>List&lt;object?&gt;</c>, numbers <c>long</c> when whole and in range, else <c>double</c>,
/// plus string, bool and null. Numbers are always written in the invariant form.
/// </summary>
public static class Json
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>Options for typed (de)serialisation: public fields count, names as written.</summary>
    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Parses JSON text into a value tree.</summary>
    /// <exception cref="FormatException">The text is not valid JSON; the message names line and position.</exception>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("JSON text is empty");
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            return FromElement(doc.RootElement);
        }
        catch (JsonException e) { throw Malformed(e); }
    }

    /// <summary>Parses JSON whose root is an object.</summary>
    public static Dictionary<string, object?> ParseObject(string json)
        => Parse(json) as Dictionary<string, object?> ?? throw new FormatException("JSON root is not an object");

    /// <summary>Parses without throwing; false (and null) for malformed text.</summary>
    public static bool TryParse(string? json, out object? value)
    {
        value = null;
        if (json is null) return false;
        try { value = Parse(json); return true; }
        catch (FormatException) { return false; }
    }

    /// <summary>Reads JSON into a typed object (public fields and properties by name).</summary>
    public static T? Deserialize<T>(string json)
    {
        try { return JsonSerializer.Deserialize<T>(json, SerializerOptions); }
        catch (JsonException e) { throw Malformed(e); }
    }

    private static FormatException Malformed(JsonException e)
    {
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return new FormatException(
            $"JSON is malformed at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {message}", e);
    }

    private static object? FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) d[p.Name] = FromElement(p.Value);
                return d;
            }
            case JsonValueKind.Array:
            {
                var l = new List<object?>(e.GetArrayLength());
                foreach (var item in e.EnumerateArray()) l.Add(FromElement(item));
                return l;
            }
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number: return e.TryGetInt64(out var n) ? (object)n : e.GetDouble();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }

    /// <summary>
    /// Writes a value tree (or any object: dictionaries, sequences, numbers, strings, booleans, null;
    /// other objects by their public fields and properties) as JSON text.
    /// </summary>
    public static string Serialize(object? value, bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions
               {
                   Indented = indented,
                   Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                   SkipValidation = false,
               }))
        {
            Write(w, value, 0);
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > 256) throw new InvalidOperationException("Value nests too deeply (a loop?) to be written as JSON");
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or sbyte or byte or ushort: w.WriteNumberValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case uint u: w.WriteNumberValue(u); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            // JSON has no NaN or infinity: those become null.
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue(); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case DateTime dt: w.WriteStringValue(dt); break;
            case Enum en: w.WriteStringValue(en.ToString()); break;
            case JsonElement je: je.WriteTo(w); break;
            case JsonNode node: node.WriteTo(w); break;
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict)
                {
                    w.WritePropertyName(Convert.ToString(e.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    Write(w, e.Value, depth + 1);
                }
                w.WriteEndObject();
                break;
            case IEnumerable seq:
                w.WriteStartArray();
                foreach (var item in seq) Write(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default:
                JsonSerializer.Serialize(w, value, value.GetType(), SerializerOptions);
                break;
        }
    }
}
