using Kestrune.Content;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = new DesktopCommand("Kestrune: break rocks, build your base, win the waves.");
        command.Root.SetAction(parse => Run(command.Read(parse, GameContent.DefaultDataDirectory)));
        return DesktopCommand.Invoke(command.Root, args);
    }

    /// <summary>Reports a failure the user can act on, in one line on the error stream.</summary>
    public static void Fail(string message) => Console.Error.WriteLine("kestrune: " + message);

    static int Run(HostOptions options)
    {
        // Bad tuning files stop the start before any window opens.
        try
        {
            GameContent.CheckData(options.ContentDir);
        }
        catch (ContentDataException e)
        {
            Fail(e.Message);
            return 2;
        }
        return RunInWindow(options, (store, services, audio) =>
        {
            var game = new GameHost(new GameHostOptions
            {
                Store = store,
                Seed = options.Seed,
                ContentDirectory = options.ContentDir,
                Services = services,
                Audio = audio,
            });
            return (game.Boot().Runtime, game);
        });
    }

    /// <summary>
    /// The exit code once the game has let go of its save, which saved it once more: a save that still did not
    /// go through is one line saying what was not saved, and the exit is not 0.
    /// </summary>
    public static int AfterSave(SettingsStore store, int code)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.IsDirty) return code;
        Fail(NotSaved(store));
        return code == 0 ? 1 : code;
    }

    static string NotSaved(SettingsStore store)
    {
        const int Named = 5;
        var keys = store.UnsavedKeys.Order(StringComparer.Ordinal).ToList();
        string what = keys.Count == 0
            ? "the save was not rewritten"
            : "not saved: " + string.Join(", ", keys.Take(Named)) + (keys.Count > Named ? " and " + (keys.Count - Named) + " more" : "");
        return "could not save the game to " + store.FilePath + " (" + (store.LastFailure ?? "the write failed") + "); " + what;
    }

    /// <summary>
    /// Prepares the data directory, opens the window and the sound device, makes what runs with
    /// <paramref name="start"/> (its runtime, and what to dispose when it ends, which saves) and runs it
    /// until the window closes. Shared with the staging tool.
    /// </summary>
    public static int RunInWindow(HostOptions options, Func<SettingsStore, PlatformServices, IAudioOutput, (Runtime runtime, IDisposable owner)> start, Action<DesktopHost>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(start);
        string dir = options.DataDir.Length > 0 ? Path.GetFullPath(options.DataDir) : DataDirectory.Default();
        if (DataDirectory.Prepare(dir) is string why)
        {
            Fail("cannot use the data directory " + dir + ": " + why);
            return 1;
        }
        // The console's lines go to the log in the data folder; the console keeps the warnings and errors.
        using var log = new LogFile(dir, options.Verbose);
        log.Attach();
        if (options.Screenshot is string shot && !Directory.Exists(Path.GetDirectoryName(shot)))
        {
            Fail("cannot write the screenshot: the folder " + Path.GetDirectoryName(shot) + " does not exist");
            return 1;
        }
        if (!GameWindow.Open(options, out var error))
        {
            Fail(error);
            GameWindow.Close();
            return 1;
        }
        try
        {
            if (options.ResetSave && DataDirectory.DeleteSave(dir) is string notDeleted)
            {
                Fail("cannot delete the saved settings in " + dir + ": " + notDeleted);
                return 1;
            }
            // What the game scene will run is compiled while the loading sign turns.
            CodeWarmup.Start([typeof(Runtime).Assembly, typeof(PPController).Assembly, typeof(GameHost).Assembly, typeof(Program).Assembly, start.Method.DeclaringType?.Assembly ?? typeof(Program).Assembly]);
            using var audio = new AudioOutput();
            using var web = new HttpWebRequests();
            // Analytics stay on this machine, in the data directory.
            using var analytics = new FileAnalyticsSdk(dir);
            var shake = new CameraShakeHaptics();
            (Runtime runtime, IDisposable owner) run;
            SettingsStore store;
            try
            {
                // Rewarded videos come from the local simulation, set up by the ad settings file.
                var ads = new SimulatedAdMediation(GameContent.AdStandIn(options.ContentDir));
                var services = new PlatformServices
                {
                    Haptics = shake,
                    Ads = ads,
                    Web = web,
                    Analytics = analytics,
                    Attribution = new LocalAttributionSdk(),
                    Opener = new ProcessUrlOpener(),
                };
                store = SettingsStore.Open(dir);
                run = start(store, services, audio);
            }
            catch (ContentDataException e)
            {
                Fail(e.Message);
                return 2;
            }
            int code;
            using (run.owner)
            {
                var host = new DesktopHost(options);
                using var effects = new EffectsPass();
                host.WorldPasses.Add(effects);
                host.Overlays.Add(new InterfacePass());
                host.Overlays.Add(new DebugOverlay { Visible = options.ShowStats });
                configure?.Invoke(host);
                code = host.Run(run.runtime, shake);
            }
            return AfterSave(store, code);
        }
        finally
        {
            GameWindow.Close();
        }
    }
}
