using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>Why a JSON file cannot be used, and where in it: "(file)", "line 3, column 14" or a field's path.</summary>
public sealed class JsonFileException : Exception
{
    public JsonFileException(string where, string problem)
        : base(where + ": " + problem)
    {
        Where = where;
        Problem = problem;
    }

    public string Where { get; }

    public string Problem { get; }
}

/// <summary>
/// Small JSON files read with care. Only a file with something in it is opened: a folder, a pipe or a
/// device under the name (they report no size) is refused unopened, so nothing blocks or streams forever,
/// and never more than the limit is read, whatever size the file claims. A UTF-8 byte-order mark is
/// skipped; text that is not valid UTF-8 (a stray Latin-1 byte, an overlong form, a lone surrogate escape)
/// is refused with where it is.
/// </summary>
public static class JsonFile
{
    static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The whole file, or null when there is none. Throws <see cref="JsonFileException"/> when it is not a
    /// file that can be read; I/O errors come through as they are.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new JsonFileException("(file)", "it is a folder, not a file");
        var info = new FileInfo(path);
        // A link counts by what it finally points at.
        bool linked = false;
        if (info.LinkTarget is not null && File.ResolveLinkTarget(path, true) is FileInfo target)
        {
            info = target;
            linked = true;
        }
        if (!info.Exists) return null;
        long claimed = info.Length;
        if (claimed == 0)
        {
            throw new JsonFileException("(file)", linked
                ? "it links to " + info.FullName + ", which is empty or is not a plain file, such as a pipe or a device"
                : "the file is empty or is not a plain file, such as a pipe or a device");
        }
        if (claimed > maxBytes) throw new JsonFileException("(file)", "it is larger than " + Size(maxBytes));
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[(int)Math.Min(claimed + 1, maxBytes + 1)];
        int n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                // It grew after it was measured; read on, but only up to one byte past the limit.
                if (n > maxBytes) throw new JsonFileException("(file)", "it is larger than " + Size(maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            int r = fs.Read(buffer, n, buffer.Length - n);
            if (r == 0) break;
            n += r;
        }
        if (n > maxBytes) throw new JsonFileException("(file)", "it is larger than " + Size(maxBytes));
        return n == buffer.Length ? buffer : buffer.AsSpan(0, n).ToArray();
    }

    static string Size(long bytes) => bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>
    /// Parses JSON text, a byte-order mark skipped. Throws <see cref="JsonFileException"/> for text that is
    /// not valid UTF-8 and <see cref="JsonException"/> for what is not JSON.
    /// </summary>
    public static JsonDocument Parse(byte[] bytes, int maxDepth)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(ByteOrderMark)) text = text[ByteOrderMark.Length..];
        CheckUtf8(text.Span);
        var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
        try
        {
            CheckEscapes(doc.RootElement, "");
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    // The first byte that does not begin a valid UTF-8 sequence, by line and column (both from 1).
    static void CheckUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return;
        int line = 1, lineStart = 0;
        for (int i = 0; i < text.Length;)
        {
            byte b = text[i];
            if (b < 0x80)
            {
                if (b == (byte)'\n')
                {
                    line++;
                    lineStart = i + 1;
                }
                i++;
                continue;
            }
            if (Rune.DecodeFromUtf8(text[i..], out _, out int used) != System.Buffers.OperationStatus.Done)
            {
                throw new JsonFileException(
                    "line " + line.ToString(CultureInfo.InvariantCulture) + ", column " + (i - lineStart + 1).ToString(CultureInfo.InvariantCulture),
                    "not valid UTF-8 text (byte 0x" + b.ToString("X2", CultureInfo.InvariantCulture) + ")");
            }
            i += used;
        }
    }

    // Escapes are valid UTF-8 but may still name half a surrogate pair, which no text can hold.
    static void CheckEscapes(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new JsonFileException(path.Length == 0 ? "(top level)" : path, "a field name holds a \\u escape of half a surrogate pair, which is not text");
                    }
                    CheckEscapes(p.Value, path.Length == 0 ? name : path + "." + name);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) CheckEscapes(item, path + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
                break;
            case JsonValueKind.String:
                try
                {
                    e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new JsonFileException(path.Length == 0 ? "(top level)" : path, "holds a \\u escape of half a surrogate pair, which is not text");
                }
                break;
        }
    }
}
