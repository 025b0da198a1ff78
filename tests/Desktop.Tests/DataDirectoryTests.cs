/*
 * Checks which data folder the desktop program picks by default, how a folder is made ready, and
 * what deleting a save leaves behind. xUnit builds a new instance for each case, so each has its
 * own random root under the temp folder. That root is only a path until a test creates it, hence
 * the check in Dispose.
 */
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

// It sets HOME and XDG_DATA_HOME for a moment, which a program started meanwhile would inherit.
[Collection(WholeMachine.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "kestrune-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    [Theory]
    [InlineData("/srv/xdg", "/home/u", "/srv/xdg/kestrune")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/kestrune")]
    [InlineData("", "/home/u", "/home/u/.local/share/kestrune")]
    public void DefaultFollowsTheBaseDirectoryRules(string xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // Null removes the variable, so the third row runs with XDG_DATA_HOME unset and must
            // fall back to HOME.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg.Length == 0 ? null : xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DataDirectory.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Fact]
    public void PrepareCreatesMissingFoldersAndReportsOneThatCannotBeMade()
    {
        var nested = Path.Combine(root, "a", "b");
        Assert.Null(DataDirectory.Prepare(nested));
        Assert.True(Directory.Exists(nested));
        Assert.Empty(Directory.GetFiles(nested));

        // No folder can be made beneath a plain file, so Prepare has to fail here, and must say so
        // in its result rather than throw.
        var file = Path.Combine(root, "plain-file");
        File.WriteAllText(file, "x");
        Assert.NotNull(DataDirectory.Prepare(Path.Combine(file, "data")));
    }

    [Fact]
    public void ResetDeletesTheSavedSettingsAndAHalfWrittenCopy()
    {
        Directory.CreateDirectory(root);
        var store = SettingsStore.Open(root);
        store.SetInt("gold", 5);
        store.Flush();
        File.WriteAllText(Path.Combine(root, SettingsStore.FileName + ".tmp"), "{");
        File.WriteAllText(Path.Combine(root, "other.txt"), "kept");
        Assert.Null(DataDirectory.DeleteSave(root));
        // A second store reads the folder afresh, so getting 5 here would mean the save survived.
        Assert.Equal(0, SettingsStore.Open(root).GetInt("gold"));
        Assert.Equal(["other.txt"], Directory.GetFiles(root).Select(Path.GetFileName));
    }
}
