using System.CommandLine;
using Kestrune.Content;
using Kestrune.Content.Showcase;
using Kestrune.Content.Smoke;
using Kestrune.Desktop.Bench;
using Kestrune.Engine;

namespace Kestrune.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the saved settings (default: $XDG_DATA_HOME/kestrune, else ~/.local/share/kestrune)",
            HelpName = "DIR",
        };
        var resetSave = new Option<bool>("--reset-save") { Description = "Delete the saved settings before starting" };
        var width = new Option<int>("--width")
        {
            Description = "Window width in pixels",
            DefaultValueFactory = _ => HostOptions.DefaultWidth,
        };
        var height = new Option<int>("--height")
        {
            Description = "Window height in pixels",
            DefaultValueFactory = _ => HostOptions.DefaultHeight,
        };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Run a fixed number of frames, save the window as a PNG file and exit",
            HelpName = "FILE",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Frames to run, then exit (default " + HostOptions.DefaultScreenshotFrames + " with --screenshot)",
            HelpName = "N",
        };
        var bench = new Option<int?>("--bench-render") { Hidden = true, Description = "Measure the frame rate with N boxes", HelpName = "N" };
        var noMsaa = new Option<bool>("--no-msaa") { Hidden = true, Description = "Draw without multisampling" };
        var smoke = new Option<int?>("--smoke-scenes") { Hidden = true, Description = "Run the renderer's test scene N instead of the game", Arity = ArgumentArity.ZeroOrOne };
        var contentDir = new Option<string?>("--content-dir") { Hidden = true, Description = "Read the tuning files from this folder", HelpName = "DIR" };
        var showcase = new Option<string?>("--showcase") { Hidden = true, Description = "Run a staged moment of the game scene (" + string.Join(", ", Showcase.Names) + ")", HelpName = "NAME" };

        foreach (var size in new[] { width, height })
        {
            size.Validators.Add(r =>
            {
                int v = r.GetValueOrDefault<int>();
                if (v < 64 || v > 16384) r.AddError(r.Option.Name + " must be between 64 and 16384 pixels");
            });
        }
        foreach (var count in new[] { frames, bench })
        {
            count.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int?>() is int v && v < 1) r.AddError(r.Option.Name + " must be at least 1");
            });
        }
        screenshot.Validators.Add(r =>
        {
            var f = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(f)) r.AddError("--screenshot needs a file name");
            else if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot writes PNG: the file name must end in .png");
        });

        var root = new RootCommand("Kestrune: break rocks, build your base, win the waves.")
        {
            dataDir, resetSave, width, height, seed, screenshot, frames, bench, noMsaa, smoke, contentDir, showcase,
        };
        root.SetAction(parse =>
        {
            var shot = parse.GetValue(screenshot);
            return Run(new HostOptions
            {
                DataDir = parse.GetValue(dataDir) ?? "",
                ResetSave = parse.GetValue(resetSave),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                Seed = parse.GetValue(seed),
                Screenshot = shot is null ? null : Path.GetFullPath(shot),
                Frames = parse.GetValue(frames),
                BenchBoxes = parse.GetValue(bench),
                Msaa = !parse.GetValue(noMsaa),
                SmokeScene = parse.GetResult(smoke) is { Implicit: false } ? parse.GetValue(smoke) ?? 0 : null,
                ContentDir = parse.GetValue(contentDir) is string cd ? Path.GetFullPath(cd) : GameContent.DefaultDataDirectory,
                Showcase = parse.GetValue(showcase),
            });
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>Reports a failure the user can act on, in one line on the error stream.</summary>
    internal static void Fail(string message) => Console.Error.WriteLine("kestrune: " + message);

    static int Run(HostOptions options)
    {
        string dir = options.DataDir.Length > 0 ? Path.GetFullPath(options.DataDir) : DataDirectory.Default();
        if (DataDirectory.Prepare(dir) is string why)
        {
            Fail("cannot use the data directory " + dir + ": " + why);
            return 1;
        }
        // Bad tuning files stop the start before any window opens.
        if (options.SmokeScene is null && options.BenchBoxes is null)
        {
            try
            {
                GameContent.CheckData(options.ContentDir);
            }
            catch (ContentDataException e)
            {
                Fail(e.Message);
                return 2;
            }
        }
        if (options.Screenshot is string shot && !Directory.Exists(Path.GetDirectoryName(shot)))
        {
            Fail("cannot write the screenshot: the folder " + Path.GetDirectoryName(shot) + " does not exist");
            return 1;
        }

        var host = new DesktopHost(options);
        if (!host.OpenWindow(out var error))
        {
            Fail(error);
            DesktopHost.CloseWindow();
            return 1;
        }
        try
        {
            if (options.ResetSave && DataDirectory.DeleteSave(dir) is string notDeleted)
            {
                Fail("cannot delete the saved settings in " + dir + ": " + notDeleted);
                return 1;
            }
            var store = SettingsStore.Open(dir);
            using var runtime = new Runtime(new RuntimeOptions { Store = store, Seed = options.Seed });
            using var audio = new AudioOutput();
            runtime.GetSystem<AudioSystem>().Output = audio;
            HapticManager.Output = new PlatformHaptics();
            if (options.BenchBoxes is int boxes)
            {
                RenderBenchScene.Register(runtime, boxes, options.Width / (float)options.Height);
                runtime.LoadSceneNow(0);
            }
            else if (options.SmokeScene is int smokeScene)
            {
                SmokeScenes.Register(runtime);
                runtime.LoadSceneNow(smokeScene);
            }
            else
            {
                try
                {
                    if (options.Showcase is string staging) Showcase.Register(runtime, options.ContentDir, staging);
                    else GameContent.Register(runtime, options.ContentDir);
                }
                catch (ContentDataException e)
                {
                    Fail(e.Message);
                    return 2;
                }
                catch (ArgumentException e) when (options.Showcase is not null)
                {
                    Fail(e.Message);
                    return 1;
                }
                if (options.Showcase is null) GameContent.Boot(runtime);
                else runtime.LoadSceneNow(Showcase.SceneIndex);
            }
            using var effects = new EffectsPass();
            host.WorldPasses.Add(effects);
            host.Overlays.Add(new InterfacePass());
            host.Overlays.Add(new DebugOverlay { Visible = options.BenchBoxes is not null });
            // Disposing the runtime writes the settings out.
            return host.Run(runtime);
        }
        finally
        {
            DesktopHost.CloseWindow();
        }
    }
}
