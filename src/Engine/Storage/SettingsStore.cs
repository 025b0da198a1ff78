using System.Buffers;
using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>
/// Persistent integers and strings by key. Entries live in memory; a changed store is written at the
/// end of the frame to a temporary file, flushed to disk and renamed over the old one, so a crash at any
/// moment leaves the previous or the new complete file. A write that fails is tried again later, less
/// and less often, until it works; nothing in memory is lost meanwhile.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "prefs.json";
    public const long MaxFileBytes = 8 * 1024 * 1024;
    public const int FormatVersion = 1;

    /// <summary>The first wait before a failed write is tried again; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(8);

    // Bad keys named in one warning line; the rest are counted.
    const int NamedProblems = 5;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    // Keys changed since the last write that went through.
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly string? path;
    readonly TimeProvider clock;
    bool dirty;
    bool failing;
    TimeSpan retryDelay;
    long retryAt;
    int newerVersion;

    // What a write reuses, so that saving as the game goes makes next to nothing: the temporary file's and the
    // folder's names, the text's buffer and writer, the keys in their written order.
    readonly string? tmpPath;
    readonly byte[]? folder;
    readonly ArrayBufferWriter<byte> text = new(4096);
    Utf8JsonWriter? writer;
    string[] intOrder = [], stringOrder = [];

    SettingsStore(string? path, TimeProvider? clock)
    {
        this.path = path;
        this.clock = clock ?? TimeProvider.System;
        if (path is null) return;
        tmpPath = path + ".tmp";
        folder = Terminated(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>A store that is never written anywhere.</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store in a data directory (created when missing). A missing file is a new game. A file that
    /// cannot be read, or is not a save of this game, is moved aside with a warning and the store starts
    /// empty; a file with some bad entries keeps the good ones and is moved aside as well. The clock times
    /// the retries of failed writes.
    /// </summary>
    public static SettingsStore Open(string directory, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(directory);
        var s = new SettingsStore(Path.Combine(directory, FileName), clock);
        s.Load();
        return s;
    }

    public string? FilePath => path;

    /// <summary>Where a bad file was moved on open, if it was.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Where the file of a newer version was copied before this one first wrote over it, if it was.</summary>
    public string? NewerVersionCopy { get; private set; }

    public bool IsDirty => dirty;

    /// <summary>The last write failed; the next one is due after the back-off.</summary>
    public bool IsFailing => failing;

    /// <summary>Why the last write failed; null while writes work.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>The keys set or deleted since the last write that went through, in no order.</summary>
    public IReadOnlyCollection<string> UnsavedKeys => unsaved;

    /// <summary>Writes tried so far, for tests of the back-off.</summary>
    internal int WriteAttempts { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The integer under <paramref name="key"/>; false when there is none (absent, or text).</summary>
    public bool TryGetInt(string key, out int value) => ints.TryGetValue(key, out value);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value && !strings.ContainsKey(key)) return;
        strings.Remove(key);
        ints[key] = value;
        Changed(key);
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        strings[key] = value;
        Changed(key);
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Changed(key);
    }

    public void DeleteAll()
    {
        if (ints.Count == 0 && strings.Count == 0) return;
        foreach (var key in Keys) unsaved.Add(key);
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    void Changed(string key)
    {
        unsaved.Add(key);
        dirty = true;
    }

    public int Count => ints.Count + strings.Count;

    /// <summary>Every key held, integers first.</summary>
    public IEnumerable<string> Keys => ints.Keys.Concat(strings.Keys);

    /// <summary>Writes the store if it changed, unless a failed write is still waiting out its back-off.</summary>
    public void FlushIfDirty()
    {
        if (dirty && (!failing || clock.GetTimestamp() >= retryAt)) Flush();
    }

    /// <summary>
    /// Writes the store now (write-temp, fsync, rename). Errors are reported, never thrown: the first failure
    /// says so once, later ones are silent until a write works again, which is said once too.
    /// </summary>
    public void Flush()
    {
        if (path is null)
        {
            dirty = false;
            unsaved.Clear();
            return;
        }
        if (!dirty && File.Exists(path)) return;
        WriteAttempts++;
        try
        {
            if (newerVersion != 0) KeepNewerVersionCopy(path);
            WriteAtomically(path, tmpPath!, folder!, Serialize());
            dirty = false;
            unsaved.Clear();
            LastFailure = null;
            if (failing)
            {
                failing = false;
                Debug.Log("saving settings to " + path + " works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFailure = e.Message;
            if (!failing)
            {
                Debug.LogWarning("could not save settings to " + path + ": " + e.Message + "; will keep trying, and say when it works again");
                failing = true;
                retryDelay = FirstRetryDelay;
            }
            else retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
            retryAt = clock.GetTimestamp() + (long)(retryDelay.TotalSeconds * clock.TimestampFrequency);
        }
    }

    // A newer game's save may hold what this one does not know: keep it before writing our own over it.
    void KeepNewerVersionCopy(string file)
    {
        if (File.Exists(file))
        {
            string copy = AsideName(file, "v" + newerVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.Copy(file, copy, false);
            NewerVersionCopy = copy;
            Debug.LogWarning("the saved settings in " + file + " come from a newer version of the game (save format " + newerVersion +
                "); kept a copy as " + copy + " before saving over it");
        }
        newerVersion = 0;
    }

    /// <summary>A free name beside the file for a copy kept aside: "prefs.json.bad-20260101-120000".</summary>
    string AsideName(string file, string tag)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string name = file + "." + tag + "-" + stamp;
        for (int i = 2; File.Exists(name); i++) name = file + "." + tag + "-" + stamp + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    ReadOnlySpan<byte> Serialize()
    {
        text.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true });
        else writer.Reset(text);
        var w = writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var key in InOrder(ints, ref intOrder)) w.WriteNumber(key, ints[key]);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var key in InOrder(strings, ref stringOrder)) w.WriteString(key, strings[key]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return text.WrittenSpan;
    }

    // The keys sorted by their characters, made again only when the set of keys changed since the last write
    // (as many keys as before, every one of them still there: the same set).
    static string[] InOrder<T>(Dictionary<string, T> values, ref string[] order)
    {
        if (order.Length == values.Count)
        {
            bool same = true;
            foreach (var key in order)
            {
                if (values.ContainsKey(key)) continue;
                same = false;
                break;
            }
            if (same) return order;
        }
        order = new string[values.Count];
        values.Keys.CopyTo(order, 0);
        Array.Sort(order, StringComparer.Ordinal);
        return order;
    }

    static void WriteAtomically(string target, string tmp, byte[] folder, ReadOnlySpan<byte> data)
    {
        try
        {
            // A fresh file each time: whatever is left under the name (a copy cut short, a pipe, a link) goes first.
            File.Delete(tmp);
            using (var file = File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, data, 0);
                RandomAccess.FlushToDisk(file);
            }
            File.Move(tmp, target, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written copy helps nobody and, on a full disk, holds the space the next try needs.
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
        SyncDirectory(folder);
    }

    // The rename is made to last by syncing the folder that holds it. The runtime does not open folders, so the
    // C library does it; where that is not at hand (or the file system says no) the rename has happened anyway.
    static void SyncDirectory(byte[] folder)
    {
        try
        {
            Sync(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Whether the folder could be synced.</summary>
    internal static bool SyncDirectory(string folder) => Sync(Terminated(folder));

    static bool Sync(byte[] folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        int fd = Open(folder, 0);
        if (fd < 0) return false;
        bool synced = FSync(fd) == 0;
        Close(fd);
        return synced;
    }

    static byte[] Terminated(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(byte[] path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    void Load()
    {
        if (path is null) return;
        string? problem;
        var bad = new List<string>();
        try
        {
            // Only a plain file is read, and never more than the limit.
            if (JsonFile.Read(path, MaxFileBytes) is not byte[] bytes) return;
            problem = Parse(bytes, bad);
        }
        catch (JsonFileException e)
        {
            problem = e.Problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null && bad.Count == 0) return;
        string what;
        if (problem is not null)
        {
            ints.Clear();
            strings.Clear();
            newerVersion = 0;
            what = "could not be read (" + problem + ")";
        }
        else
        {
            // Keep what was readable, and write it back soon without the bad entries.
            dirty = true;
            what = "had entries that could not be read and were left out (" + Describe(bad) + ")";
        }
        string rest = problem is not null ? "started from the defaults" : "kept the other " + Count + " entries";
        string aside = AsideName(path, "bad");
        try
        {
            File.Move(path, aside, false);
            QuarantinedFile = aside;
            newerVersion = 0;
            Debug.LogWarning("the saved settings in " + path + " " + what + "; kept the file as " + aside + " and " + rest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("the saved settings in " + path + " " + what + " and could not be moved aside (" + e.Message + "); " + rest);
        }
    }

    static string Describe(List<string> bad)
    {
        var text = string.Join("; ", bad.Take(NamedProblems));
        return bad.Count > NamedProblems ? text + "; and " + (bad.Count - NamedProblems) + " more" : text;
    }

    /// <summary>
    /// Reads a save into the store. Returns why the whole file is unusable, or null; entries that are
    /// unusable on their own are skipped and described in <paramref name="bad"/>, each naming its key.
    /// </summary>
    string? Parse(byte[] bytes, List<string> bad)
    {
        try
        {
            using var doc = JsonFile.Parse(bytes, 8);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            bool hasVersion = root.TryGetProperty("version", out var vv);
            bool hasInts = root.TryGetProperty("ints", out var iv);
            bool hasStrings = root.TryGetProperty("strings", out var sv);
            if (!hasVersion && !hasInts && !hasStrings) return "it is not a save of this game: it has no \"version\", \"ints\" or \"strings\"";
            int version = FormatVersion;
            if (hasVersion)
            {
                if (vv.ValueKind == JsonValueKind.Number && vv.TryGetInt32(out int v)) version = v;
                else bad.Add("\"version\" is not a whole number");
            }
            if (version > FormatVersion) newerVersion = version;
            else
            {
                foreach (var p in root.EnumerateObject())
                {
                    if (p.Name is not ("version" or "ints" or "strings")) bad.Add("\"" + p.Name + "\" is not part of a save");
                }
            }
            if (hasInts)
            {
                if (iv.ValueKind != JsonValueKind.Object) bad.Add("\"ints\" is not an object");
                else
                {
                    foreach (var p in iv.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) ints[p.Name] = n;
                        else bad.Add("\"ints\"." + p.Name + " is not a 32-bit integer");
                    }
                }
            }
            if (hasStrings)
            {
                if (sv.ValueKind != JsonValueKind.Object) bad.Add("\"strings\" is not an object");
                else
                {
                    foreach (var p in sv.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.String) bad.Add("\"strings\"." + p.Name + " is not text");
                        else if (ints.ContainsKey(p.Name)) bad.Add("\"strings\"." + p.Name + " is an integer as well");
                        else strings[p.Name] = p.Value.GetString()!;
                    }
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (JsonFileException e)
        {
            return e.Problem + " at " + e.Where;
        }
    }
}
