using System.Globalization;
using System.Text;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// The console's lines in <see cref="FileName"/> in the data folder, each written as it comes, with its time.
/// Once attached it stands in for the console: warnings and errors are still printed, plain information
/// lines only when verbose. Past the cap the file becomes <see cref="OldFileName"/> and a new one starts.
/// A file that cannot be written is said once, and its lines are printed instead, so none is lost.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "kestrune.log";
    public const string OldFileName = "kestrune.log.old";
    public const long DefaultCapBytes = 1024 * 1024;

    readonly string path;
    readonly string oldPath;
    readonly long capBytes;
    readonly bool verbose;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly TimeProvider clock;
    readonly Action<LogEntry> listener;
    readonly object gate = new();
    StreamWriter? writer;
    bool attached;
    bool printedBefore;

    public LogFile(string directory, bool verbose, TextWriter? output = null, TextWriter? errors = null, TimeProvider? clock = null, long capBytes = DefaultCapBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (capBytes < 1024) throw new ArgumentOutOfRangeException(nameof(capBytes), "the cap must be at least 1 KiB");
        path = Path.Combine(directory, FileName);
        oldPath = Path.Combine(directory, OldFileName);
        this.capBytes = capBytes;
        this.verbose = verbose;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
        this.clock = clock ?? TimeProvider.System;
        listener = Write;
        lock (gate) Open();
    }

    public string FilePath => path;

    /// <summary>Whether lines still go to the file.</summary>
    public bool Writing
    {
        get { lock (gate) return writer is not null; }
    }

    /// <summary>Takes every console line from now on, in place of the console.</summary>
    public void Attach()
    {
        if (attached) return;
        attached = true;
        printedBefore = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.AddListener(listener);
    }

    public void Dispose()
    {
        if (attached)
        {
            Debug.RemoveListener(listener);
            Debug.WriteToConsole = printedBefore;
            attached = false;
        }
        lock (gate) Close();
    }

    /// <summary>One line: into the file, and onto the console when it belongs there.</summary>
    public void Write(LogEntry entry)
    {
        string prefix = Debug.Prefix(entry.Type);
        lock (gate)
        {
            bool kept = Append(prefix, entry.Message);
            if (entry.Type != LogType.Info) errors.WriteLine(prefix + entry.Message);
            else if (verbose || !kept) output.WriteLine(entry.Message);
        }
    }

    bool Append(string prefix, string message)
    {
        if (writer is null) return false;
        try
        {
            writer.Write(clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
            writer.Write(prefix);
            writer.WriteLine(message);
            writer.Flush();
            if (writer.BaseStream.Length > capBytes)
            {
                Close();
                File.Move(path, oldPath, overwrite: true);
                Open();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            Refused(e);
            return false;
        }
    }

    void Open()
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > capBytes) File.Move(path, oldPath, overwrite: true);
            var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(file, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
            Refused(e);
        }
    }

    void Refused(Exception e) =>
        errors.WriteLine(Debug.Prefix(LogType.Warning) + "cannot write the log " + path + " (" + e.Message + "); its lines are printed instead");

    void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        writer = null;
    }
}
