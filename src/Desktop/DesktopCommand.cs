/*
 * Turns the command line into a HostOptions. The fields define the options, and the constructor
 * adds the checks on names and gathers them under Root, to which no action is attached here.
 * Invoke parses the arguments, then either runs the action set on Root or prints the errors. Such
 * an action calls Read on the same DesktopCommand whose Root was parsed, because values are looked
 * up by these option objects.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kestrune.Desktop;

/// <summary>
/// The window's command-line options, shared by the game and the maintainers' staging tool. A value
/// that does not parse or is out of range is one line naming the option, and exit code 1.
/// </summary>
public sealed class DesktopCommand
{
    readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Folder for the saved settings (default: $XDG_DATA_HOME/kestrune, else ~/.local/share/kestrune)",
        HelpName = "DIR",
    };

    readonly Option<bool> resetSave = new("--reset-save") { Description = "Delete the saved settings before starting" };
    readonly Option<int> width = Whole<int>("--width", "Window width in pixels", 64, 16384, HostOptions.DefaultWidth, "pixels");
    readonly Option<int> height = Whole<int>("--height", "Window height in pixels", 64, 16384, HostOptions.DefaultHeight, "pixels");
    /// <summary>
    /// The range covers every int, so only text that is not an int is refused. Without the option
    /// the value is null, which stays distinct from --seed 0.
    /// </summary>
    readonly Option<int?> seed = Whole<int?>("--seed", "Seed of the game's random numbers", int.MinValue, int.MaxValue, null, null);

    readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Run a fixed number of frames, save the window as a PNG file and exit",
        HelpName = "FILE",
    };

    /// <summary>
    /// Set in the constructor because its help text quotes defaultFrames. That number is only shown
    /// in the help: without the option the value stays null.
    /// </summary>
    readonly Option<int?> frames;
    readonly Option<MsaaMode> msaa = new("--msaa")
    {
        Description = "4x multisampling: auto (on, but off on a software renderer), on or off",
        HelpName = "auto|on|off",
        DefaultValueFactory = _ => MsaaMode.Auto,
        CustomParser = r =>
        {
            // With no token the empty string falls through to the error case below.
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            switch (token.ToLowerInvariant())
            {
                case "auto": return MsaaMode.Auto;
                case "on": return MsaaMode.On;
                case "off": return MsaaMode.Off;
                default:
                    r.AddError("--msaa needs auto, on or off, not '" + token + "'");
                    // Only fills the return: the error just added makes Invoke stop before any
                    // action sees the value.
                    return MsaaMode.Auto;
            }
        },
    };

    readonly Option<bool> verbose = new("--verbose") { Description = "Also print the game's information lines (they always go to " + LogFile.FileName + " in the data folder)" };
    readonly Option<bool> noMsaa = new("--no-msaa") { Hidden = true, Description = "Draw without multisampling (the same as --msaa off)" };
    readonly Option<string?> contentDir = new("--content-dir") { Hidden = true, Description = "Read the tuning files from this folder", HelpName = "DIR" };

    public DesktopCommand(string description, int defaultFrames = HostOptions.DefaultScreenshotFrames)
    {
        frames = Whole<int?>("--frames", "Frames to run, then exit (default " + defaultFrames.ToString(CultureInfo.InvariantCulture) + " with --screenshot)", 1, int.MaxValue, null, null);
        // An empty folder name would quietly mean the default folder, and the player's real save.
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir needs a folder name");
        });
        screenshot.Validators.Add(r =>
        {
            // The blank test comes first, so one bad name gives one message. Case is ignored:
            // shot.PNG passes, shot.jpg does not.
            var f = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(f)) r.AddError("--screenshot needs a file name");
            else if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot writes PNG: the file name must end in .png");
        });
        // An option is recognised only if it is listed here, so a new one needs a field, a place
        // in this list and a line in Read.
        Root = new RootCommand(description) { dataDir, resetSave, width, height, seed, screenshot, frames, msaa, verbose, noMsaa, contentDir };
    }

    public RootCommand Root { get; }

    /// <summary>The options as given, paths made absolute.</summary>
    public HostOptions Read(ParseResult parse, string defaultContentDir)
    {
        ArgumentNullException.ThrowIfNull(parse);
        var shot = parse.GetValue(screenshot);
        // --no-msaa wins over --msaa, whatever their order. Screenshot and content paths are
        // resolved against the current directory; DataDir is passed on as typed, or empty when not
        // given.
        return new HostOptions
        {
            DataDir = parse.GetValue(dataDir) ?? "",
            ResetSave = parse.GetValue(resetSave),
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            Seed = parse.GetValue(seed),
            Screenshot = shot is null ? null : Path.GetFullPath(shot),
            Frames = parse.GetValue(frames),
            Msaa = parse.GetValue(noMsaa) ? MsaaMode.Off : parse.GetValue(msaa),
            ContentDir = parse.GetValue(contentDir) is string cd ? Path.GetFullPath(cd) : defaultContentDir,
            Verbose = parse.GetValue(verbose),
        };
    }

    /// <summary>Parses and runs the command; a parse error is one line per fault on the error stream and exit code 1.</summary>
    public static int Invoke(RootCommand root, string[] args)
    {
        ArgumentNullException.ThrowIfNull(root);
        var parse = root.Parse(args);
        // The action runs only after a parse without errors, and its result becomes the exit code.
        if (parse.Errors.Count == 0) return parse.Invoke();
        foreach (var e in parse.Errors) Program.Fail(e.Message);
        return 1;
    }

    // A whole number in a range; a wrong one names the option and what it needs.
    static Option<T> Whole<T>(string name, string description, int min, int max, T fallback, string? unit)
    {
        var option = new Option<T>(name) { Description = description, HelpName = "N" };
        // A null fallback sets no default, so an int? option that is left out reads as null.
        if (fallback is not null) option.DefaultValueFactory = _ => fallback;
        option.CustomParser = r =>
        {
            string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Only digits with an optional sign pass, whatever the system's language: -5 parses,
            // while 1.5 and 1,000 do not. A number too big for an int, such as 99999999999, also
            // fails here and gets the whole-number message, not the range one.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                r.AddError(name + " needs a whole number" + (unit is null ? "" : " of " + unit) + ", not '" + token + "'");
                return fallback;
            }
            if (v < min || v > max)
            {
                // A max of int.MaxValue counts as no upper limit and is left out of the message:
                // --frames 0 gives "must be at least 1", --width 50 gives "must be between 64 and
                // 16384 pixels". Both limits are themselves allowed.
                r.AddError(max == int.MaxValue
                    ? name + " must be at least " + min.ToString(CultureInfo.InvariantCulture)
                    : name + " must be between " + min.ToString(CultureInfo.InvariantCulture) + " and " + max.ToString(CultureInfo.InvariantCulture) + (unit is null ? "" : " " + unit));
                return fallback;
            }
            // Unboxing an int works for T as int or int?. Another T, such as long, would compile
            // but throw here.
            return (T)(object)v;
        };
        return option;
    }
}
