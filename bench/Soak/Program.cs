using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kestrune;
using Kestrune.Autoplay;
using Kestrune.Engine;

// The soak: the autoplay bot plays a fresh game for many levels, with random pushes of the stick mixed in.
// Every tenth level (by default) the game is shut and started again from its save, as a player closing it would.
// It fails (exit 1) on an error line or an exception, on event handlers left behind by a scene that went
// (the game scene loaded again at the end of a long game against the same in a fresh one, and none at all on
// the shut game's events once it has shut; the lists are the game's own, so no later game could hear them),
// or on an analytics file past its cap; it prints the managed heap after levels 1, 10, 50 and 100, and with
// no game up at each restart.
//   dotnet run -c Release --project bench/Soak -- [LEVELS] [SEED] [RESTART EVERY N LEVELS]
var inv = CultureInfo.InvariantCulture;
int levels = args.Length > 0 ? int.Parse(args[0], inv) : 100;
int seed = args.Length > 1 ? int.Parse(args[1], inv) : 7;
int every = args.Length > 2 ? int.Parse(args[2], inv) : 10;
string dir = Path.Combine(Path.GetTempPath(), "kestrune-soak-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dir);
var wall = Stopwatch.StartNew();
var failures = new List<string>();
int? reloadedHandlers = null;
int reached = 0;
long frames = 0;
double gameSeconds = 0;
try
{
    while (reached < levels && failures.Count == 0)
    {
        // Every object of the game is gone: none may still hear the game's events, and what the heap holds
        // with no game up is what statics keep from one game to the next.
        var left = Session();
        int count = left.Values.Sum();
        Console.WriteLine($"game shut after level {reached}: {count} event handlers left on its events, heap with no game {GC.GetTotalMemory(true) / 1048576.0:F1} MiB");
        if (count != 0) failures.Add(count + " event handlers left behind after the game shut at level " + reached + ": " + string.Join(", ", left));
    }
}
catch (Exception e)
{
    failures.Add("exception: " + e);
}
finally
{
    try { Directory.Delete(dir, true); }
    catch (IOException) { }
}
Console.WriteLine($"{reached} levels, {gameSeconds / 60:F0} min of game in {wall.Elapsed.TotalMinutes:F1} min, {frames} frames");
foreach (var f in failures) Console.WriteLine("FAIL " + f);
return failures.Count == 0 ? 0 : 1;

// One game, from its save up to the next restart; nothing of it outlives the call. It gives the handlers
// still on the game's events once it has shut.
[MethodImpl(MethodImplOptions.NoInlining)]
Dictionary<string, int> Session()
{
    using var game = new AutoplayGame(dir, seed + reached).Boot();
    var bot = new AutoplayBot(game, new BotOptions { Seed = seed + reached, RandomStickPerMille = 15 });
    int target = (reached / every + 1) * every;
    int errorsSeen = 0;
    if (!bot.PlayUntil(() => AutoplayBot.Level > 0, 10)) failures.Add("the game scene did not come up");
    if (reloadedHandlers is int before10)
    {
        // The game scene loaded again in a fresh game hears the events with as many handlers as it did
        // when it was loaded again at the end of a long one: the scenes that went left none behind.
        game.Host.LoadGame();
        int fresh = Handlers(game.Runtime);
        Console.WriteLine($"scene loaded again: {before10} event handlers after {reached} levels, {fresh} in a fresh game");
        if (fresh != before10) failures.Add("the scene loaded again after level " + reached + " has " + before10 + " event handlers, a fresh game " + fresh);
    }
    while (failures.Count == 0 && reached < levels && AutoplayBot.Level <= target)
    {
        int before = AutoplayBot.Level;
        double started = game.Runtime.Clock.GameTime;
        // A level the bot cannot win in half an hour of game time is a finding in itself.
        if (!bot.PlayUntil(() => AutoplayBot.Level > before, 1800))
        {
            failures.Add("level " + before + " was not won in 30 minutes of game time (" + bot.Doing + ")");
            break;
        }
        reached = before;
        gameSeconds += game.Runtime.Clock.GameTime - started;
        for (; errorsSeen < game.Errors.Count; errorsSeen++) failures.Add("error line: " + game.Errors[errorsSeen]);
        int handlers = Handlers(game.Runtime);
        long analytics = File.Exists(game.AnalyticsPath) ? new FileInfo(game.AnalyticsPath).Length : 0;
        if (analytics > FileAnalyticsSdk.DefaultCapBytes) failures.Add("analytics file " + analytics + " bytes, past its cap");
        string heap = reached is 1 or 10 or 50 or 100 || reached == levels ? $", heap {GC.GetTotalMemory(true) / 1048576.0:F1} MiB" : "";
        Console.WriteLine($"level {reached,3} won in {game.Runtime.Clock.GameTime - started,6:F0} s of game, wall {wall.Elapsed.TotalSeconds,6:F0} s, handlers {handlers}, analytics {analytics / 1024} KiB{heap}");
    }
    frames += game.Frames;
    game.Host.LoadGame();
    reloadedHandlers = Handlers(game.Runtime);
    game.Dispose();
    return game.Runtime.EventHandlerCounts();
}

// The handlers on the game's static events (the hub's, the stick's input lock, the ad facade's and the like).
static int Handlers(Runtime game) => game.EventHandlerCounts().Values.Sum();
