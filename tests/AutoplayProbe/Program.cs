using System.Globalization;
using Kestrune.Autoplay;

// The autoplay bot in a process of its own.
//   run DIR SEED             plays from the save in DIR for ever; prints "ready" once the game scene is up,
//                            then "frame N" every 60 frames
//   saves DIR SEED LEVEL     plays from the save in DIR up to LEVEL, printing a hash of every save it writes
//   trace SEED SECS [SAVE]   plays a fresh game (or one from a copy of SAVE) in a temporary folder for SECS game
//                            seconds, printing what the bot does
var inv = CultureInfo.InvariantCulture;
if (args.Length >= 4 && args[0] == "saves")
{
    int seed = int.Parse(args[2], inv);
    int level = int.Parse(args[3], inv);
    using var game = new AutoplayGame(args[1], seed).Boot();
    game.SaveWritten = bytes => Console.WriteLine("save " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
    var bot = new AutoplayBot(game, new BotOptions { Seed = seed });
    bool reached = bot.PlayUntil(() => AutoplayBot.Level >= level, AutoplayRun.GameSecondsToLevelFour);
    string end = (reached ? "reached " : "missed ") + AutoplayBot.Level + " frames " + game.Frames;
    game.Dispose();
    Console.WriteLine("analytics " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(game.AnalyticsPath))));
    Console.WriteLine(end);
    return 0;
}
if (args.Length >= 3 && args[0] == "run")
{
    using var game = new AutoplayGame(args[1], int.Parse(args[2], inv)).Boot();
    var bot = new AutoplayBot(game, new BotOptions { Seed = int.Parse(args[2], inv) });
    bot.PlayUntil(() => AutoplayBot.Level > 0, 30);
    game.Store.Flush();
    Console.WriteLine("ready");
    // a line every second of game, so that the test can kill it after so many frames
    for (int frames = 1; ; frames++)
    {
        bot.Frame();
        if (frames % 60 == 0) Console.WriteLine("frame " + frames.ToString(inv));
    }
}
if (args.Length >= 3 && args[0] == "twice")
{
    // the same run twice in one process: what the first leaves in static state must not change the second
    int seed = int.Parse(args[1], inv);
    int level = int.Parse(args[2], inv);
    var runs = new List<List<string>>();
    for (int r = 0; r < 2; r++)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-twice-" + Guid.NewGuid().ToString("N"));
        var hashes = new List<string>();
        using (var game = new AutoplayGame(dir, seed).Boot())
        {
            game.SaveWritten = bytes => hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
            var bot = new AutoplayBot(game, new BotOptions { Seed = seed });
            bot.PlayUntil(() => AutoplayBot.Level >= level, AutoplayRun.GameSecondsToLevelFour);
            Console.WriteLine("run " + r + ": level " + AutoplayBot.Level + ", frames " + game.Frames + ", saves " + hashes.Count);
        }
        runs.Add(hashes);
        Directory.Delete(dir, true);
    }
    int first = Enumerable.Range(0, Math.Min(runs[0].Count, runs[1].Count)).FirstOrDefault(i => runs[0][i] != runs[1][i], -1);
    Console.WriteLine(first < 0 && runs[0].Count == runs[1].Count ? "same saves" : "saves differ from save " + first);
    return 0;
}
if (args.Length >= 3 && args[0] == "trace")
{
    string dir = Path.Combine(Path.GetTempPath(), "kestrune-trace-" + Guid.NewGuid().ToString("N"));
    if (args.Length >= 4)
    {
        // from a save of one's own
        Directory.CreateDirectory(dir);
        File.Copy(args[3], Path.Combine(dir, Kestrune.Engine.SettingsStore.FileName));
    }
    using var game = new AutoplayGame(dir, int.Parse(args[1], inv)).Boot();
    var bot = new AutoplayBot(game, new BotOptions { Seed = int.Parse(args[1], inv) });
    double secs = double.Parse(args[2], inv);
    var sw = System.Diagnostics.Stopwatch.StartNew();
    string last = "";
    double lastAt = -10;
    while (game.Runtime.Clock.GameTime < secs)
    {
        bot.Frame();
        double t = game.Runtime.Clock.GameTime;
        if (bot.Doing != last || t - lastAt > 10)
        {
            var hero = Kestrune.Engine.EngineObject.FindObjectOfType<Kestrune.PlayerController>();
            Console.WriteLine($"{t,7:F1} L{AutoplayBot.Level} c{Screen.Counter("Coins")} r{Screen.Counter("Rocks")} {hero?.transform.position} [{Screen.TextOf("WaveTimer")}] {bot.Doing}");
            last = bot.Doing;
            lastAt = t;
        }
    }
    foreach (var e in game.Errors) Console.WriteLine("ERROR " + e);
    Console.WriteLine("soldiers: " + string.Join(", ", Enum.GetValues<Kestrune.NPCType>().Select(k => k + " " + game.Store.GetInt(Kestrune.SaveKeys.SoldierCount(k)))));
    Console.WriteLine("did: " + string.Join(", ", bot.Did.Select(kv => kv.Key + "=" + kv.Value)));
    Console.WriteLine($"bot thinking {bot.ThinkTicks / (double)System.Diagnostics.Stopwatch.Frequency:F1}s");
    Console.WriteLine($"wall {sw.Elapsed.TotalSeconds:F1}s, warnings {game.WarningCount}");
    foreach (var w in game.Warnings.Take(10)) Console.WriteLine("WARN " + w);
    Directory.Delete(dir, true);
    return 0;
}
Console.Error.WriteLine("usage: run DIR SEED | trace SEED SECONDS");
return 2;
