/*
 * Picks a benchmark run from the first argument and turns its result into the process exit code.
 * Mode words are tried in order, and anything unmatched goes with all its arguments to
 * BenchmarkDotNet's switcher, after which the exit code is 0.
 */
using BenchmarkDotNet.Running;

namespace Kestrune.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The non-short-circuiting | runs all the checks even after one returns non-zero, and the
        // combined code is 0 only if each returned 0.
        if (args.Length > 0 && args[0] == "quick") return QuickFrames.Run() | ArmyWorld.Quick() | HeroWorld.Quick() | CopyWorld.Quick() | BattleWorld.Quick() | WaveBattle.Quick();
        if (args.Length > 0 && args[0] == "copies") return args.Contains("--allocations") ? CopyWorld.Allocations() : CopyWorld.Quick();
        if (args.Length > 0 && args[0] == "caps") return CapsBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "draw") return DrawBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hero") return HeroWorld.Quick();
        if (args.Length > 0 && args[0] == "scaling") return ScalingBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "army") return ScalingBench.One(args[1..]);
        if (args.Length > 0 && args[0] == "cannons") return CannonWorld.Quick(withHud: !args.Contains("--without-hud"));
        // Must come before the plain battle case, which catches a missing or non-numeric count.
        // With "battle 20 --fixed" the third argument is no number, so frames stays 3000.
        if (args.Length > 1 && args[0] == "battle" && int.TryParse(args[1], out int perKind))
        {
            int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 3000;
            return BattleWorld.One(perKind, frames, args.Contains("--fixed"), withHud: !args.Contains("--without-hud"), allocations: args.Contains("--allocations"), profile: args.Contains("--profile"));
        }
        if (args.Length > 0 && args[0] == "battle") return BattleWorld.Quick(withHud: !args.Contains("--without-hud"));
        if (args.Length > 0 && args[0] == "wave") return WaveBattle.Quick(withHud: !args.Contains("--without-hud"));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
