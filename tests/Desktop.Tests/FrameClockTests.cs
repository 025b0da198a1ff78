/*
 * Drives a FrameClock by hand through a run that changes from one empty scene to another, handing
 * it the active scene as each frame is presented, and checks the wording of its report.
 */
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

public sealed class FrameClockTests
{
    // Frames of a timed run, the frame at which the game scene replaces the start-up scene, and what the report says.
    [Theory]
    [InlineData(120, 100, "no steady frames were measured (the start and each scene load are followed by 30 frames of warm-up); over the whole run: ")]
    [InlineData(120, 100, " ms per frame over 120 frames, ")]
    [InlineData(400, 100, " ms per frame over 240 steady frames ")]
    public void TheReportCountsSteadyFramesOrSaysThereWereNone(int frames, int loadAt, string says)
    {
        using var rt = new Runtime();
        rt.RegisterScene(0, "boot", () => { });
        rt.RegisterScene(1, "game", () => { });
        rt.LoadSceneNow(0);
        var clock = new FrameClock(new HostOptions { Frames = frames });
        for (int f = 0; f < frames; f++)
        {
            // With 120 frames and the load at 100, only 20 frames run from the load on, fewer than
            // the 30 of warm-up, so none is steady; frames 30 to 99 do not count either.
            if (f == loadAt) rt.LoadSceneNow(1);
            clock.BeginFrame();
            clock.Stepped();
            clock.Drawn();
            clock.Presented(rt.ActiveScene);
        }
        Assert.True(clock.Done);
        string line = clock.Report("game", default(RenderStats), 540, 960, false);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.DoesNotContain("1000000000000", line, StringComparison.Ordinal);
    }
}
