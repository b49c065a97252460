using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The records' JSON: one record as text for its owner, and a whole file's keys and values as bytes.</summary>
public partial class SaveGameManager
{
    // Records stand as plain escaped strings ("{\"Value\":3}"); the file is never embedded in a page.
    private static readonly JsonWriterOptions sWriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A record as its JSON text: one member per public field, in the invariant culture.</summary>
    public static string ToJson(object record) => JsonSerializer.Serialize(record, record.GetType(), Resources.JsonOptions);

    /// <summary>
    /// A record decoded from its text; null (and a warning) when the text is empty or does not decode. Members
    /// missing from the text keep the constructor's values; list and array fields left unset come back empty.
    /// </summary>
    public static T? FromJson<T>(string data) where T : class
    {
        if (string.IsNullOrEmpty(data)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<T>(data, Resources.JsonOptions);
            if (record is not null) FillUnsetLists(record);
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"A stored {typeof(T).Name} does not decode ({e.Message}); it starts from defaults.");
            return null;
        }
    }

    private static void FillUnsetLists(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || f.GetValue(record) is not null) continue;
            var t = f.FieldType;
            if (t.IsArray) f.SetValue(record, Array.CreateInstance(t.GetElementType()!, 0));
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) f.SetValue(record, Activator.CreateInstance(t));
        }
    }

    /// <summary>The plain (unscrambled) bytes of one file for these owners, keys in registration order.</summary>
    internal static byte[] Encode(SaveGameDictionary owners)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, sWriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("_keys");
            foreach (var kv in owners) w.WriteStringValue(kv.Key);
            w.WriteEndArray();
            w.WriteStartArray("_values");
            foreach (var kv in owners)
            {
                var record = kv.Value?.GetData();
                if (record is null) w.WriteNullValue();
                else w.WriteStringValue(JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), Resources.JsonOptions));
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decodes a file's plain bytes; false when they are not a whole file of ours (torn, damaged, other device).</summary>
    internal static bool TryDecode(byte[] plain, out LoadGameDictionary result)
    {
        result = new LoadGameDictionary();
        try
        {
            string text = Encoding.UTF8.GetString(plain);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || HasRepeatedMember(root)) return false;
            if (!root.TryGetProperty("_keys", out var keys) || keys.ValueKind != JsonValueKind.Array) return false;
            if (!root.TryGetProperty("_values", out var values) || values.ValueKind != JsonValueKind.Array) return false;
            // We always write one value per key; a file with fewer (or more) is not one we wrote whole.
            if (values.GetArrayLength() != keys.GetArrayLength()) return false;
            var keyArr = new string[keys.GetArrayLength()];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || !seen.Add(k.GetString()!)) return false;
                keyArr[i++] = k.GetString()!;
            }
            var valueArr = new string?[values.GetArrayLength()];
            i = 0;
            foreach (var v in values.EnumerateArray())
            {
                if (v.ValueKind == JsonValueKind.Null) { valueArr[i++] = null; continue; }
                if (v.ValueKind != JsonValueKind.String) return false;
                string record = v.GetString()!;
                if (!IsJsonObject(record)) return false;
                valueArr[i++] = record;
            }
            result._keys = keyArr;
            result._values = valueArr;
            result.OnAfterDeserialize();
            return true;
        }
        catch (JsonException)
        {
            result = new LoadGameDictionary();
            return false;
        }
    }

    /// <summary>An object that names one member twice (a reader would take one of the two, silently).</summary>
    internal static bool HasRepeatedMember(JsonElement obj)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
            if (!names.Add(p.Name)) return true;
        return false;
    }

    /// <summary>
    /// Why <paramref name="data"/> is not a sound <typeparamref name="T"/> record, or null when it is: it must be
    /// an object that names no member twice, holds every member in <paramref name="required"/> (the members every
    /// version of the record has), no member the record does not have when <paramref name="onlyKnownMembers"/>,
    /// and decodes into the record; then <paramref name="inRange"/> judges the values.
    /// </summary>
    public static string? CheckRecord<T>(string? data, ReadOnlySpan<string> required, bool onlyKnownMembers, Func<T, string?>? inRange = null) where T : class
    {
        if (data is null) return "no record";
        try
        {
            using var doc = JsonDocument.Parse(data);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not an object";
            if (HasRepeatedMember(root)) return "a member named twice";
            foreach (var name in required)
                if (!root.TryGetProperty(name, out _)) return $"no {name}";
            if (onlyKnownMembers)
            {
                foreach (var p in root.EnumerateObject())
                    if (typeof(T).GetField(p.Name, BindingFlags.Instance | BindingFlags.Public) is null) return $"a member {p.Name} that the record does not have";
            }
            var record = JsonSerializer.Deserialize<T>(data, Resources.JsonOptions);
            if (record is null) return "no record";
            return inRange?.Invoke(record);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return "does not decode: " + e.Message;
        }
    }

    /// <summary>The check of an owner whose record may be absent (older files) but, when there, must decode into its type.</summary>
    public static string? CheckDecodes<T>(string? data) where T : class =>
        data is null ? null : CheckRecord<T>(data, [], onlyKnownMembers: false);

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
