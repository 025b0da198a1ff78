using System.Text;
using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>
/// Persistent integers and strings by key. Entries live in memory; a changed store is written at the
/// end of the frame to a temporary file, flushed to disk and renamed over the old one, so a crash at any
/// moment leaves the previous or the new complete file.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "prefs.json";
    public const long MaxFileBytes = 8 * 1024 * 1024;
    const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string? path;
    bool dirty;

    SettingsStore(string? path) => this.path = path;

    /// <summary>A store that is never written anywhere.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in a data directory (created when missing). A missing file is a new game; a file that
    /// cannot be read is moved aside with a warning and the store starts empty.
    /// </summary>
    public static SettingsStore Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var s = new SettingsStore(Path.Combine(directory, FileName));
        s.Load();
        return s;
    }

    public string? FilePath => path;

    /// <summary>Where a bad file was moved on open, if it was.</summary>
    public string? QuarantinedFile { get; private set; }

    public bool IsDirty => dirty;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (ints.Count == 0 && strings.Count == 0) return;
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    public int Count => ints.Count + strings.Count;

    public void FlushIfDirty()
    {
        if (dirty) Flush();
    }

    /// <summary>Writes the store now (write-temp, fsync, rename). Errors are reported, never thrown.</summary>
    public void Flush()
    {
        if (path is null)
        {
            dirty = false;
            return;
        }
        if (!dirty && File.Exists(path)) return;
        try
        {
            WriteAtomically(path, Serialize());
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("could not save settings to " + path + ": " + e.Message);
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static void WriteAtomically(string target, byte[] data)
    {
        string tmp = target + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(data, 0, data.Length);
            fs.Flush(true);
        }
        File.Move(tmp, target, true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
    }

    static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using var d = new FileStream(dir, FileMode.Open, FileAccess.Read);
            d.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not every file system lets a directory be opened; the rename has happened anyway.
        }
    }

    void Load()
    {
        if (path is null || !File.Exists(path)) return;
        string? problem;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) problem = "it is larger than " + MaxFileBytes / (1024 * 1024) + " MiB";
            else problem = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return;
        ints.Clear();
        strings.Clear();
        string aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, true);
            QuarantinedFile = aside;
            Debug.LogWarning("the saved settings in " + path + " could not be read (" + problem + "); kept them as " + aside + " and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the saved settings in " + path + " could not be read (" + problem + ") nor moved aside (" + e.Message + "); started from the defaults");
        }
    }

    string? Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (root.TryGetProperty("ints", out var iv))
            {
                if (iv.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (var p in iv.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n))
                        return "\"ints\"." + p.Name + " is not a 32-bit integer";
                    ints[p.Name] = n;
                }
            }
            if (root.TryGetProperty("strings", out var sv))
            {
                if (sv.ValueKind != JsonValueKind.Object) return "\"strings\" is not an object";
                foreach (var p in sv.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) return "\"strings\"." + p.Name + " is not text";
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (DecoderFallbackException e)
        {
            return "not valid text: " + e.Message;
        }
    }
}
