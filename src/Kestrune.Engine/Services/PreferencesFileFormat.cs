/*
 * Converts the preference dictionary to and from its versioned JSON text, tagging each value with
 * its type so that an int and a float of equal size stay distinct. WriteTo streams the dictionary
 * into a caller-owned buffer, while TryRead parses a complete file and passes it down through the
 * root, each entry and one reader per tag. Reading is strict: a single bad entry rejects the file
 * and leaves the target dictionary empty. The tags and the texts for non-finite floats must match
 * on both sides, or files written here would no longer load.
 */
using System.Buffers;
using System.Text.Json;

namespace Kestrune.Engine.Services;

/// <summary>
/// The JSON form of the preferences file: {"version":1,"values":{"Level":{"int":3},"ControlSensivity":{"float":0.5},"Name":{"string":"Ali"}}}.
/// </summary>
/// <remarks>
/// Floats are written in their shortest round-trip form and parsed as floats, so a value reads back bit for bit.
/// JSON has no NaN or infinities; those are written as the strings "NaN", "Infinity" and "-Infinity".
/// </remarks>
internal static class PreferencesFileFormat
{
    /// <summary>
    /// TryReadRoot accepts only this exact number, so raising it makes files written with the old
    /// one unreadable unless the reader learns to handle both.
    /// </summary>
    public const int Version = 1;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    public static Utf8JsonWriter NewWriter(IBufferWriter<byte> into) => new(into, new JsonWriterOptions { Indented = true });

    /// <summary>Writes the whole file through <paramref name="writer"/>, which writes into <paramref name="into"/>.</summary>
    /// <remarks>Allocates nothing once the buffer has grown to the file's size.</remarks>
    public static void WriteTo(Utf8JsonWriter writer, IBufferWriter<byte> into, Dictionary<string, PreferenceValue> values)
    {
        // The writer must be new or reset, because a Utf8JsonWriter refuses a second top-level
        // value.
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(IntTag, value.Int);
                    break;
                // The order of the cases matters: finite floats are taken here, so the plain Float
                // case below gets only NaN and the infinities, which WriteNumber would reject with
                // an exception.
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(FloatTag, value.Float);
                    break;
                case PreferenceKind.Float:
                    writer.WriteString(FloatTag, NonFiniteText(value.Float));
                    break;
                default:
                    writer.WriteString(StringTag, value.Text);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        // The writer holds back its last output until flushed, so this has to come before the
        // newline, which goes straight to the buffer and must land after the closing brace.
        writer.Flush();
        into.Write("\n"u8);
    }

    /// <summary>Reads the whole file or nothing: the first fault gives its reason and no values.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> content, Dictionary<string, PreferenceValue> into, out string reason)
    {
        // Earlier contents are dropped even when the read then fails, so callers must not pass a
        // dictionary whose values they still need.
        into.Clear();
        if (content.IsEmpty)
        {
            reason = "the file is empty";
            return false;
        }
        try
        {
            // Parse, unlike ParseValue, also refuses anything after the top-level object.
            using var document = JsonDocument.Parse(content);
            if (!TryReadRoot(document.RootElement, into, out reason))
            {
                // Entries ahead of the faulty one have already been stored, and clearing them
                // keeps the all-or-nothing promise.
                into.Clear();
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            into.Clear();
            reason = "it is not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, PreferenceValue> into, out string reason)
    {
        // The kind is tested before any lookup because TryGetProperty throws
        // InvalidOperationException on a non-object, which TryRead does not catch.
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = "the top level is not an object";
            return false;
        }
        // Here too the kind check comes first, since TryGetInt32 throws on a non-number. A version
        // of "1" in quotes, 1.5 or 2 all end up refused.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number != Version)
        {
            reason = "\"version\" is missing or not " + Version;
            return false;
        }
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            reason = "\"values\" is missing or not an object";
            return false;
        }
        // Unknown properties beside "version" and "values" are ignored. If a key occurs twice, the
        // later entry overwrites the earlier one.
        foreach (var entry in values.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                reason = "the value of \"" + entry.Name + "\" is not one {\"int\"|\"float\"|\"string\": value}";
                return false;
            }
            into[entry.Name] = value;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Accepts an object with exactly one known tag. {"int":3} gives the int 3, whereas {} and
    /// {"int":3,"float":1} both fail; on failure the out value may already be filled and must not
    /// be used.
    /// </summary>
    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        var count = 0;
        foreach (var tagged in element.EnumerateObject())
        {
            if (++count > 1)
            {
                return false;
            }
            var ok = tagged.Name switch
            {
                IntTag => TryReadInt(tagged.Value, out value),
                FloatTag => TryReadFloat(tagged.Value, out value),
                StringTag => TryReadString(tagged.Value, out value),
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        // An empty object never enters the loop, so the count is still 0 and it is refused here.
        return count == 1;
    }

    private static bool TryReadInt(JsonElement element, out PreferenceValue value)
    {
        // TryGetInt32 returns false for fractions and for numbers outside the int range, so 3.5
        // and 2147483648 are refused instead of being rounded or wrapped.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i))
        {
            value = PreferenceValue.Of(i);
            return true;
        }
        value = default;
        return false;
    }

    private static bool TryReadFloat(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind == JsonValueKind.Number)
        {
            // A number beyond the float range parses as infinity; that was never written by us.
            if (!element.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                return false;
            }
            value = PreferenceValue.Of(f);
            return true;
        }
        // Only the three exact spellings that NonFiniteText produces are accepted; a quoted number
        // such as "0.5" falls through to false.
        if (element.ValueKind == JsonValueKind.String)
        {
            float? parsed = element.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
            if (parsed is { } nonFinite)
            {
                value = PreferenceValue.Of(nonFinite);
                return true;
            }
        }
        return false;
    }

    private static bool TryReadString(JsonElement element, out PreferenceValue value)
    {
        // A JSON null has its own kind and is refused, so GetString cannot return null below.
        var ok = element.ValueKind == JsonValueKind.String;
        value = ok ? PreferenceValue.Of(element.GetString()!) : default;
        return ok;
    }

    /// <summary>
    /// Expects a non-finite value: anything that is neither NaN nor positive comes out as
    /// "-Infinity", even 0.
    /// </summary>
    private static string NonFiniteText(float f) =>
        float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity";
}
