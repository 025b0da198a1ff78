namespace Kestrune.Desktop;

/// <summary>Where the game keeps its saved settings.</summary>
public static class DataDirectory
{
    public const string AppFolder = "kestrune";

    /// <summary>$XDG_DATA_HOME/kestrune, else ~/.local/share/kestrune (the local application data folder on Windows).</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG path is invalid by the base-directory rules and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    // The save and the copy it is written to first.
    static readonly string[] SaveFiles = [Engine.SettingsStore.FileName, Engine.SettingsStore.FileName + ".tmp"];

    /// <summary>Creates the directory when missing and checks a save can be written in it; null when it can, else why not.</summary>
    public static string? Prepare(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
            }
            foreach (var name in SaveFiles)
            {
                if (Directory.Exists(Path.Combine(dir, name))) return "there is a folder named " + name + " in it, where the save must be written";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Deletes the saved settings (and a half-written temporary file); null when done, else why not.</summary>
    public static string? DeleteSave(string dir)
    {
        try
        {
            foreach (var name in SaveFiles)
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p)) File.Delete(p);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
