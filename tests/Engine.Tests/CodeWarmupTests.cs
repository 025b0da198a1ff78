/*
 * Checks that warming an assembly compiles its methods, and generic lists over its own value
 * types, before their first call.
 */
using System.Runtime;

namespace Kestrune.Engine.Tests;

public class CodeWarmupTests
{
    // A value type of this assembly: the framework holds no compiled list of it.
    struct Sample
    {
        public float A, B;
    }

    static class NeverCalled
    {
        public static float Sum(int n)
        {
            var list = new List<Sample>();
            list.Add(new Sample { A = n, B = 2 });
            return list[0].A + list[0].B;
        }
    }

    [Fact]
    public async Task WarmedMethodsAndTheGenericListsTheyMakeAreCompiledBeforeTheirFirstCall()
    {
        await CodeWarmup.Start(typeof(CodeWarmupTests).Assembly);
        // The count is per thread. No await lies between the two readings, so both are taken on
        // the thread that runs Sum.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        float sum = NeverCalled.Sum(3);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(5f, sum);
        Assert.Equal(0, compiled);
    }
}
