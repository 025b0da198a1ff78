/*
 * Opens a JSON data file and gives the table loaders checked, typed access to its values. Open
 * reads and parses the file and turns read and parse failures into ContentDataException; Root then
 * wraps the top value in a DataNode. A loader calls Object to check the set of fields, Field to
 * step down, and a reader such as Int, Float or Text for the value. Each step extends Path, so an
 * error can name the exact place. Nodes are views into the JsonDocument that DataFile holds, so
 * they depend on it staying undisposed.
 */
using System.Globalization;
using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>A JSON data file read strictly: every problem is a <see cref="ContentDataException"/> naming the field.</summary>
internal sealed class DataFile
{
    public const long MaxBytes = 1024 * 1024;

    DataFile(string path, JsonDocument doc)
    {
        Path = path;
        Document = doc;
    }

    public string Path { get; }

    JsonDocument Document { get; }

    public DataNode Root => new(this, Document.RootElement, "");

    public static DataFile Open(string path)
    {
        // Made absolute before anything can fail, so that each exception below carries the full
        // path.
        path = System.IO.Path.GetFullPath(path);
        // The exception thrown for a missing file passes through the catches below, because
        // ContentDataException derives straight from Exception.
        try
        {
            // Only a plain file is read, and never more than the limit; the text must be UTF-8.
            byte[] bytes = JsonFile.Read(path, MaxBytes) ?? throw new ContentDataException(path, "(file)", "the file is missing");
            return new DataFile(path, JsonFile.Parse(bytes, 16));
        }
        catch (JsonFileException e)
        {
            throw new ContentDataException(path, e.Where.StartsWith("line ", StringComparison.Ordinal) ? "(" + e.Where + ")" : e.Where, e.Problem);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? "(line " + (line + 1).ToString(CultureInfo.InvariantCulture) + ")" : "(file)";
            throw new ContentDataException(path, where, "not valid JSON: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentDataException(path, "(file)", "the file cannot be read: " + e.Message);
        }
    }
}

/// <summary>One value of a data file with its path, for messages.</summary>
internal readonly struct DataNode
{
    readonly DataFile file;
    readonly JsonElement element;

    public DataNode(DataFile file, JsonElement element, string path)
    {
        this.file = file;
        this.element = element;
        Path = path;
    }

    public string Path { get; }

    string Describe => Path.Length == 0 ? "(top level)" : Path;

    public ContentDataException Error(string problem) => new(file.Path, Describe, problem);

    /// <summary>
    /// At the top level the name stands alone ("plots"); deeper it is joined with a dot
    /// ("plots[2].style").
    /// </summary>
    string Child(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>
    /// Quotes texts and numbers in full, so the readers for secret values must not use it in their
    /// messages.
    /// </summary>
    static string KindOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text " + JsonSerializer.Serialize(e.GetString()),
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>This value as an object whose fields are exactly <paramref name="fields"/> (all required).</summary>
    public DataNode Object(params string[] fields)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error("must be an object, not " + KindOf(element));
        // Unknown fields are looked for before missing ones, so a misspelled name is reported as
        // itself and not as the absence of the right one. The comparison is case-sensitive.
        foreach (var p in element.EnumerateObject())
        {
            if (Array.IndexOf(fields, p.Name) < 0)
                throw new ContentDataException(file.Path, Child(p.Name), "is not a known field (known: " + string.Join(", ", fields) + ")");
        }
        foreach (var f in fields)
        {
            // A field holding null counts as present here; the typed readers refuse it later.
            if (!element.TryGetProperty(f, out _)) throw new ContentDataException(file.Path, Child(f), "is missing");
        }
        // Returns the same node, so a loader can check and step down in one chain.
        return this;
    }

    public DataNode Field(string name)
    {
        // TryGetProperty throws InvalidOperationException on a value that is not an object, so
        // call Object on this node first.
        if (!element.TryGetProperty(name, out var v)) throw new ContentDataException(file.Path, Child(name), "is missing");
        return new DataNode(file, v, Child(name));
    }

    public int Int(int min = int.MinValue)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for fractions and overflow, so 2.5 and 3000000000 are both refused.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int v))
            throw Error("must be a whole number, not " + KindOf(element));
        if (v < min) throw Error("must be at least " + min.ToString(CultureInfo.InvariantCulture) + ", not " + v.ToString(CultureInfo.InvariantCulture));
        return v;
    }

    /// <summary>This value as a finite number within <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Float(float min = float.MinValue, float max = float.MaxValue)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error("must be a number, not " + KindOf(element));
        // The range is checked after narrowing, with both ends allowed. A double too large for a
        // float, such as 1e39, becomes infinity here and fails even the default bounds.
        float v = (float)d;
        if (v < min || v > max)
            throw Error("must be between " + min.ToString(CultureInfo.InvariantCulture) + " and " + max.ToString(CultureInfo.InvariantCulture) + ", not " + element.GetRawText());
        return v;
    }

    public bool Bool()
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error("must be true or false, not " + KindOf(element));
        return element.GetBoolean();
    }

    /// <summary>This value as text that must never be shown: problems name its length, not its content.</summary>
    public string SecretText()
    {
        // Leaves out KindOf, which would put the value itself into the message.
        if (element.ValueKind != JsonValueKind.String) throw Error("must be text");
        return element.GetString()!;
    }

    /// <summary>
    /// This value as a key that must never be shown: empty, or exactly <paramref name="length"/> letters,
    /// digits, '-' and '_'. Problems name its length, not its content.
    /// </summary>
    public string Key(int length)
    {
        string key = SecretText();
        if (key.Length == 0) return key;
        if (key.Length != length)
            throw Error("must be empty or " + length.ToString(CultureInfo.InvariantCulture) + " characters long, not " + key.Length.ToString(CultureInfo.InvariantCulture));
        foreach (char c in key)
        {
            // Only ASCII passes, so an accented letter is refused; the message does not repeat the
            // character found.
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') throw Error("may hold only letters, digits, '-' and '_'");
        }
        return key;
    }

    /// <summary>
    /// Empty text is accepted; a loader that needs content must check for it, as BuildingTexts
    /// does.
    /// </summary>
    public string Text()
    {
        if (element.ValueKind != JsonValueKind.String) throw Error("must be text, not " + KindOf(element));
        return element.GetString()!;
    }

    /// <summary>The member of <typeparamref name="T"/> named by this text, spelled exactly.</summary>
    public T Name<T>(string what) where T : struct, Enum
    {
        var text = Text();
        // Compares with the names because Enum.Parse alone would also take numbers such as "3" and
        // comma-separated lists.
        foreach (var n in Enum.GetNames<T>())
        {
            if (n == text) return Enum.Parse<T>(n);
        }
        throw Error(JsonSerializer.Serialize(text) + " is not " + what + " (one of " + string.Join(", ", Enum.GetNames<T>()) + ")");
    }

    public List<DataNode> List()
    {
        if (element.ValueKind != JsonValueKind.Array) throw Error("must be a list, not " + KindOf(element));
        var list = new List<DataNode>(element.GetArrayLength());
        int i = 0;
        foreach (var e in element.EnumerateArray())
        {
            // Indices start at zero, so the third entry of "plots" gets the path "plots[2]". An
            // empty array gives an empty list, and the caller decides whether that is allowed.
            list.Add(new DataNode(file, e, Path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
            i++;
        }
        return list;
    }
}
