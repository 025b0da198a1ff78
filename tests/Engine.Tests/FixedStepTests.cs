using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class FixedStepTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;

        protected internal override void FixedUpdate() => steps++;
    }

    /// <summary>Fixed steps of 0.02 s over 10 s of game time, whatever the frame rate.</summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 12f)]
    public void FixedStepsKeepTimeAtEveryFrameRate(float dt)
    {
        StepCounter counter = null!;
        using var w = new TestWorld(() => counter = new GameObject("c").AddComponent<StepCounter>());
        w.Frames(1, 1f / 60f);
        int before = counter.steps;
        double start = w.Rt.Clock.GameTime;
        int frames = (int)MathF.Round(10f / dt);
        w.Frames(frames, dt);
        double seconds = w.Rt.Clock.GameTime - start;
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.InRange(counter.steps - before, seconds / 0.02 - 1, seconds / 0.02 + 1);
    }

    [Fact]
    public void ASlowFrameCatchesUpAFewStepsAndTheLoadFrameNone()
    {
        StepCounter counter = null!;
        using var w = new TestWorld(() => counter = new GameObject("c").AddComponent<StepCounter>());
        // the frame after the load took 0.18 s, nearly all of it the load's
        w.Frames(1, 0.18f);
        Assert.Equal(1, counter.steps);
        w.Frames(6, 1f / 60f);
        Assert.Equal(6, counter.steps);

        // a frame of 0.3 s runs five steps (0.1 s) and drops the rest; the next ones are as before
        w.Frames(1, 0.3f);
        Assert.Equal(11, counter.steps);
        w.Frames(60, 1f / 60f);
        Assert.InRange(counter.steps, 11 + 49, 11 + 51);

        // a load inside a frame, as the game's own loads are: the frame after it makes one step
        w.Rt.RegisterScene(1, "Next", () => counter = new GameObject("c").AddComponent<StepCounter>());
        SceneManager.LoadScene(1);
        w.Frames(1, 1f / 60f);
        w.Frames(1, 0.25f);
        Assert.Equal(1, counter.steps);
    }
}
