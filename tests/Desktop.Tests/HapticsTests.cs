/*
 * Checks how CameraShakeHaptics moves the camera by stepping it at 120 Hz and measuring the length
 * of its offset.
 */
namespace Kestrune.Desktop.Tests;

public sealed class HapticsTests
{
    /// <summary>
    /// Advances h as it samples, so a second call carries on from where the first one stopped.
    /// </summary>
    static float Peak(CameraShakeHaptics h, float seconds)
    {
        float peak = 0f;
        for (float t = 0f; t < seconds; t += 1f / 120f)
        {
            h.Advance(1f / 120f);
            peak = MathF.Max(peak, h.Offset.Length());
        }
        return peak;
    }

    [Fact]
    public void StrongerFeedbackShakesTheCameraHarderAndThenItSettles()
    {
        var light = new CameraShakeHaptics();
        var heavy = new CameraShakeHaptics();
        light.Light();
        heavy.Heavy();
        float pl = Peak(light, 0.05f), ph = Peak(heavy, 0.05f);
        Assert.True(pl > 0f && ph > pl * 2f, $"light {pl}, heavy {ph}");
        Peak(light, 1f);
        Peak(heavy, 1f);
        Assert.False(heavy.IsShaking);
        Assert.Equal(System.Numerics.Vector3.Zero, heavy.Offset);
    }

    [Fact]
    public void AWeakPulseDoesNotCutAStrongOneShort()
    {
        var h = new CameraShakeHaptics();
        h.Heavy();
        h.Advance(0.02f);
        h.Light();
        // Called only to pass time: with the step above, about 0.17 s have gone by since the heavy
        // pulse.
        Peak(h, 0.15f);
        Assert.True(h.IsShaking, "the heavy shake was replaced by the short light one");
    }
}
