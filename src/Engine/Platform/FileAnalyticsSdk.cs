using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrune.Engine;

/// <summary>
/// An analytics SDK that keeps its events on this machine and sends nothing: each event becomes one JSON
/// line (time, name, parameters) appended to <see cref="FileName"/> in a folder the moment it is logged, so
/// the file shows it as it happens; a flush also puts the file on the disk. Past <see cref="CapBytes"/> the
/// oldest half of the file is dropped, by writing the newer half to a temporary file and renaming it over the
/// old one. A folder that cannot be written keeps the lines in memory, up to <see cref="MaxPendingLines"/>,
/// and the next event or flush tries again; one warning says so, and one line says when writing works again.
/// </summary>
public sealed class FileAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultCapBytes = 1024 * 1024;
    public const int MaxPendingLines = 2000;

    // Readable lines: only what JSON itself requires is escaped (the file is never embedded in a page).
    static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly string path;
    readonly TimeProvider clock;
    readonly List<string> pending = new();
    bool failing;
    bool activated;
    bool onDisk = true;

    public FileAnalyticsSdk(string directory, long capBytes = DefaultCapBytes, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (capBytes < 1024) throw new ArgumentOutOfRangeException(nameof(capBytes), "the cap must be at least 1 KiB");
        path = Path.Combine(directory, FileName);
        CapBytes = capBytes;
        this.clock = clock ?? TimeProvider.System;
    }

    public string FilePath => path;

    public long CapBytes { get; }

    /// <summary>Lines not yet written (the folder could not be written).</summary>
    public int PendingLines => pending.Count;

    public bool Activate()
    {
        activated = true;
        return true;
    }

    public bool IsActivated => activated;

    public void LogEvent(string name, string parametersJson)
    {
        ArgumentNullException.ThrowIfNull(name);
        Add(Line(w =>
        {
            w.WriteString("name", name);
            w.WritePropertyName("parameters");
            WriteParameters(w, parametersJson);
        }));
    }

    public void LogRevenue(AdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Add(Line(w =>
        {
            w.WriteStartObject("revenue");
            w.WriteNumber("amount", double.IsFinite(revenue.Amount) ? revenue.Amount : 0.0);
            w.WriteString("currency", revenue.Currency);
            w.WriteString("network", revenue.NetworkName);
            w.WriteString("ad_unit", revenue.AdUnitId);
            w.WriteString("placement", revenue.Placement);
            w.WriteEndObject();
        }));
    }

    /// <summary>Writes what is waiting and puts the file on the disk.</summary>
    public void Flush()
    {
        if (pending.Count > 0 || !onDisk) Write(toDisk: true);
    }

    public void Dispose() => Flush();

    void Add(string line)
    {
        pending.Add(line);
        Write(toDisk: false);
    }

    void Write(bool toDisk)
    {
        try
        {
            Append(toDisk);
            pending.Clear();
            onDisk = toDisk;
            if (failing) Debug.Log("analytics: " + FileName + " is written again.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Debug.LogWarning("analytics: cannot write " + path + " (" + e.Message + "); the events wait in memory.");
            failing = true;
            if (pending.Count > MaxPendingLines) pending.RemoveRange(0, pending.Count - MaxPendingLines);
        }
    }

    string Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // The parameters as given when they are one JSON object; anything else is kept as text.
    static void WriteParameters(Utf8JsonWriter w, string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            w.WriteStartObject();
            w.WriteEndObject();
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                doc.RootElement.WriteTo(w);
                return;
            }
        }
        catch (JsonException)
        {
        }
        w.WriteStartObject();
        w.WriteString("unreadable", json);
        w.WriteEndObject();
    }

    void Append(bool toDisk)
    {
        var text = new StringBuilder();
        foreach (var line in pending) text.Append(line).Append('\n');
        // A line cut short by a crash ends here, so the next one starts on its own.
        bool cut = File.Exists(path) && !EndsWithNewline();
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            if (cut) file.WriteByte((byte)'\n');
            file.Write(bytes);
            file.Flush(flushToDisk: toDisk);
        }
        if (new FileInfo(path).Length > CapBytes) DropOldestHalf();
    }

    bool EndsWithNewline()
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (read.Length == 0) return true;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() == '\n';
    }

    // Keeps the newest lines that fit in half the cap; the rest goes.
    void DropOldestHalf()
    {
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        long budget = CapBytes / 2, kept = 0;
        int first = lines.Length;
        while (first > 0)
        {
            long size = Encoding.UTF8.GetByteCount(lines[first - 1]) + 1;
            if (kept + size > budget) break;
            kept += size;
            first--;
        }
        var temp = path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            for (int i = first; i < lines.Length; i++)
            {
                file.Write(Encoding.UTF8.GetBytes(lines[i]));
                file.WriteByte((byte)'\n');
            }
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
