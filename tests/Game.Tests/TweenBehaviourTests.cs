/*
 * Checks the fade cover, the scale and rotation animations and the notch offset by advancing
 * simulated time and reading the components afterwards. Most tests build a small scene in a
 * callback and keep its objects in locals; one loads the real game scene. Where a delay matters,
 * one reading is taken just before it ends and one just after.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class TweenBehaviourTests
{
    [Fact]
    public void FadeOutHidesTheCoverATenthOfASecondAfterAZeroFade()
    {
        Fade? fade = null;
        Image? image = null;
        using var w = GameWorld.With(() =>
        {
            var go = new GameObject("Fade");
            image = go.AddComponent<Image>();
            fade = go.AddComponent<Fade>();
            fade.fade = image;
        });
        w.Frames(1);
        Assert.Same(fade, Fade.Instance);
        Assert.Equal(1f, image!.color.a);
        fade!.FadeOut(0f);
        // The readings fall at 0.08 and 0.14 seconds, on either side of the tenth of a second.
        w.Seconds(0.08f);
        Assert.True(image.enabled);
        w.Seconds(0.06f);
        Assert.False(image.enabled);
        Assert.Equal(0f, image.color.a);
    }

    [Fact]
    public void TheGameSceneFadesIn()
    {
        using var w = new GameWorld().LoadGame();
        var image = Fade.Instance!.fade!;
        Assert.True(image.enabled);
        w.Seconds(0.3f);
        Assert.False(image.enabled);
    }

    [Fact]
    public void ScaleAnimPopsInWithOvershoot()
    {
        TweenScaleAnim? anim = null;
        using var w = GameWorld.With(() => anim = new GameObject("pop").AddComponent<TweenScaleAnim>());
        Assert.Equal(0f, anim!.transform.localScale.X);
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Steps of 0.01 seconds are fine enough to catch the brief peak above full size, which
            // longer frames could jump over.
            w.Frames(1, 0.01f);
            peak = MathF.Max(peak, anim.transform.localScale.X);
        }
        Assert.True(peak > 1.01f, "OutBack overshoots");
        Assert.Equal(1f, anim.transform.localScale.X, 4);

        // Disabling stops nothing; enabling again restarts from the initial scale.
        anim.enabled = false;
        anim.enabled = true;
        Assert.Equal(0f, anim.transform.localScale.X);
    }

    [Fact]
    public void RotateAnimRestartsFromWhereItIsAndStopsOtherTweens()
    {
        TweenRotateAnim? anim = null;
        using var w = GameWorld.With(() =>
        {
            anim = new GameObject("spin").AddComponent<TweenRotateAnim>();
            anim.rotateSpeed = new Vector3(0, 90, 0);
            anim.easeType = Ease.Linear;
            anim.duration = 1f;
        });
        w.Seconds(0.5f);
        // At 90 degrees a second, half a second gives about 45; the range allows for frame timing.
        float mid = anim!.transform.localEulerAngles.Y;
        Assert.InRange(mid, 30f, 60f);
        var other = anim.transform.TweenMove(new Vector3(5, 0, 0), 10f);
        anim.enabled = false;
        // Disabling the animation also ends a move tween on the same transform that it did not
        // start.
        Assert.False(other.IsActive());
        anim.enabled = true;
        w.Seconds(1.1f);
        // The second run adds its 90 degrees to the angle reached, so about 45 becomes 135 rather
        // than 90.
        Assert.Equal(mid + 90f, anim.transform.localEulerAngles.Y, 0);
    }
}

public class NotchOffsetTests
{
    /// <summary>
    /// The element drops once height is at least twice the width: 2160 / 1080 is exactly 2 and
    /// counts, while 2159 falls just short.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, -90f)]
    [InlineData(1080, 2159, 0f)]
    [InlineData(1440, 2960, -90f)]
    [InlineData(540, 960, 0f)]
    public void TallScreensLowerTheElement(int width, int height, float expectedY)
    {
        using var w = new GameWorld();
        // Set before the scene loads, because the offset is read straight after loading with no
        // frame in between.
        w.Rt.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        RectTransform? rt = null;
        w.Rt.RegisterScene(10, "Test", () =>
        {
            var go = new GameObject("Top bar");
            rt = go.AddComponent<RectTransform>();
            go.AddComponent<NotchOffset>();
        });
        w.Rt.LoadSceneNow(10);
        Assert.Equal(expectedY, rt!.anchoredPosition.Y);
    }
}
