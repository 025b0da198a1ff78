/*
 * Parses the command line and opens the game's window on one of three things: a staged game scene,
 * a render bench or a renderer test scene. Main declares the options, and its action turns the
 * parsed values into HostOptions and hands Desktop.Program.RunInWindow a callback. That callback
 * returns a runtime with its scene already loaded, paired with the object to dispose. Staged
 * builds a full GameHost for this, while Bench and the test scenes share Bare, which makes a plain
 * Runtime.
 */
using System.CommandLine;
using Kestrune.Content;
using Kestrune.Desktop;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>The maintainers' staging scenes in the game's window: the renderer's test scenes, staged moments of the game, the render bench.</summary>
public static class Program
{
    const int BenchFrames = 600;
    /// <summary>
    /// With the bench's default of 600 frames this gives four stretches; a showcase uses the same
    /// length.
    /// </summary>
    const int ShowcaseStretch = 150;

    public static int Main(string[] args)
    {
        var command = new DesktopCommand("Kestrune staging: the renderer's test scenes, staged moments of the game scene and the render bench, in the game's window.", BenchFrames);
        var smoke = new Option<int?>("--smoke-scenes")
        {
            Description = "Run the renderer's test scene N (0 the start sign, handing over to 1 the field; 2 one of everything; 3 an army)",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "N",
        };
        var showcase = new Option<string?>("--showcase") { Description = "Run a staged moment of the game scene (" + string.Join(", ", Stagings.Names) + ")", HelpName = "NAME" };
        var bench = new Option<int?>("--bench-render") { Description = "Measure the frame rate with N lit boxes", HelpName = "N" };
        bench.Validators.Add(r =>
        {
            // The parse and the range are checked together, so "abc", "0" and "-3" get the same
            // message.
            if (r.Tokens.Count > 0 && (!int.TryParse(r.Tokens[0].Value, out int n) || n < 1)) r.AddError("--bench-render needs a whole number of boxes, at least 1");
        });
        showcase.Validators.Add(r =>
        {
            // Names match by ordinal comparison, so "tower" passes and "Tower" is refused. Without
            // this check a wrong name would only surface as the exception Stagings.Load throws.
            if (r.Tokens.Count > 0 && !Stagings.Exists(r.Tokens[0].Value))
                r.AddError("no staging called " + r.Tokens[0].Value + " (known: " + string.Join(", ", Stagings.Names) + ")");
        });
        command.Root.Add(smoke);
        command.Root.Add(showcase);
        command.Root.Add(bench);
        // The order of the tests decides when several options are given: showcase wins over bench,
        // and bench over the test scenes.
        command.Root.SetAction(parse =>
        {
            var options = command.Read(parse, GameContent.DefaultDataDirectory);
            if (parse.GetValue(showcase) is string name)
            {
                // a timed showcase prints its frames in stretches, to see the machine's speed move
                var staged = options with { StretchFrames = ShowcaseStretch };
                return Desktop.Program.RunInWindow(staged, (store, services, audio) => Staged(staged, name, store, services, audio));
            }
            if (parse.GetValue(bench) is int boxes) return Bench(options, boxes);
            // The value alone can't tell a bare --smoke-scenes from an absent one, since both read
            // as null, so the test is whether the option was actually typed.
            if (parse.GetResult(smoke) is { Implicit: false })
            {
                int index = parse.GetValue(smoke) ?? SmokeScenes.BootstrapIndex;
                return Desktop.Program.RunInWindow(options, (store, _, _) => Bare(store, options.Seed, rt =>
                {
                    SmokeScenes.Register(rt);
                    rt.LoadSceneNow(index);
                }));
            }
            Desktop.Program.Fail("say what to stage: --smoke-scenes [N], --showcase NAME or --bench-render N (see --help)");
            return 1;
        });
        return DesktopCommand.Invoke(command.Root, args);
    }

    static (Runtime, IDisposable) Staged(HostOptions options, string name, SettingsStore store, PlatformServices services, IAudioOutput audio)
    {
        var game = new GameHost(new GameHostOptions { Store = store, Seed = options.Seed, ContentDirectory = options.ContentDir, Services = services, Audio = audio });
        // Needs the host built first, because the staging loads its scene into that host's
        // runtime.
        Stagings.Load(game, name);
        return (game.Runtime, game);
    }

    // The renderer measured alone: the real frame time, figures on screen and printed at the end.
    static int Bench(HostOptions given, int boxes)
    {
        // Built afresh, not with a "with" copy: a HostOptions property not listed here falls back
        // to its default, so a new one that the bench should honour must be added.
        var options = new HostOptions
        {
            DataDir = given.DataDir,
            Width = given.Width,
            Height = given.Height,
            Seed = given.Seed,
            Screenshot = given.Screenshot,
            Frames = given.Frames ?? BenchFrames,
            Msaa = given.Msaa,
            ContentDir = given.ContentDir,
            Verbose = given.Verbose,
            FixedStep = false,
            Report = true,
            ShowStats = true,
            StretchFrames = ShowcaseStretch,
        };
        return Desktop.Program.RunInWindow(
            options,
            (store, _, _) => Bare(store, options.Seed, rt =>
            {
                // The cast keeps the aspect ratio fractional: 1280 by 720 gives about 1.78, where
                // integer division would give 1.
                RenderBenchScene.Register(rt, boxes, options.Width / (float)options.Height);
                rt.LoadSceneNow(0);
            }),
            host => host.ReportSubject = boxes + " boxes");
    }

    static (Runtime, IDisposable) Bare(SettingsStore store, int? seed, Action<Runtime> load)
    {
        var rt = new Runtime(new RuntimeOptions { Store = store, Seed = seed });
        load(rt);
        // The runtime is its own owner here, so it fills both places.
        return (rt, rt);
    }
}
