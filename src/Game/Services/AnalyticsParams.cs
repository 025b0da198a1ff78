/*
 * Holds an event's parameters as an ordered list of keys and typed values, and renders them as the
 * JSON handed to the analytics SDK or as readable text for the console. Callers fill it with a
 * collection initializer, where ints, bools and strings convert implicitly to tagged values. Both
 * renderings walk the same list, and each value picks its format by its tag.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VexmoorAnalytics;

/// <summary>One parameter of an analytics event: a whole number, a yes/no or a text.</summary>
public readonly struct AnalyticsValue
{
    readonly int number;
    readonly bool flag;
    readonly string? text;
    /// <summary>
    /// Selects the field in use: 0 number, 1 flag, 2 text. A default value has kind 0 and so reads
    /// as the number 0.
    /// </summary>
    readonly byte kind;

    AnalyticsValue(int number, bool flag, string? text, byte kind)
    {
        this.number = number;
        this.flag = flag;
        this.text = text;
        this.kind = kind;
    }

    public static implicit operator AnalyticsValue(int value) => new(value, false, null, 0);

    public static implicit operator AnalyticsValue(bool value) => new(0, value, null, 1);

    /// <summary>
    /// Null becomes an empty text, so kind 2 never holds null, which ToString relies on.
    /// </summary>
    public static implicit operator AnalyticsValue(string? value) => new(0, false, value ?? "", 2);

    internal void Write(Utf8JsonWriter w, string key)
    {
        switch (kind)
        {
            case 0: w.WriteNumber(key, number); break;
            case 1: w.WriteBoolean(key, flag); break;
            default: w.WriteString(key, text); break;
        }
    }

    public override string ToString() => kind switch
    {
        0 => number.ToString(CultureInfo.InvariantCulture),
        1 => flag ? "True" : "False",
        _ => text!,
    };
}

/// <summary>The parameters of an analytics event, in the order they were added.</summary>
public sealed class AnalyticsParams : IEnumerable<KeyValuePair<string, AnalyticsValue>>
{
    static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Repeated keys are kept: a key added twice appears twice in the JSON.
    /// </summary>
    readonly List<KeyValuePair<string, AnalyticsValue>> entries = new();

    public void Add(string key, AnalyticsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries.Add(new KeyValuePair<string, AnalyticsValue>(key, value));
    }

    /// <summary>One JSON object, keys in order; an absent map is the empty object.</summary>
    public static string ToJson(AnalyticsParams? parameters)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so the text is read only after this
        // block.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            if (parameters is not null)
            {
                foreach (var e in parameters.entries) e.Value.Write(w, e.Key);
            }
            w.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can exceed the bytes written, so Length
        // bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>"Event: name and params: " and a line per parameter.</summary>
    public static string Describe(string name, AnalyticsParams? parameters)
    {
        var s = new StringBuilder("Event: ").Append(name).Append(" and params: ");
        if (parameters is not null)
        {
            foreach (var e in parameters.entries) s.Append('\n').Append(e.Key).Append(": ").Append(e.Value.ToString());
        }
        return s.ToString();
    }

    public IEnumerator<KeyValuePair<string, AnalyticsValue>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
