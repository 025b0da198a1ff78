/*
 * Tests the conversions between screen pixels, world points and the local units of a
 * RectTransform. Screen points count y from the bottom of a 540 x 960 window, and an overlay
 * canvas has scale 0.5, so one pixel is two units. Overlay elements are converted with a null
 * camera, while a world-space canvas needs the camera that looks at it. Conversions report failure
 * through their bool result, so the tests check that before the point.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIConversionTests
{
    static void Near(Vector2 expected, Vector2 actual, float tol = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ScreenPointsBecomePointsOfTheElementAroundItsPivot()
    {
        RectTransform box = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            box = UIElements.Element("box", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        });
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(295, 490), null, out var local));
        Near(new Vector2(50, 20), local); // 25 and 10 pixels at scale 0.5
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(295, 490)));
        // 30 pixels above the centre is 60 units, past the box's half height of 50.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(270, 510)));

        box.pivot = Vector2.Zero; // the pivot moves to the lower-left corner, and the box with it
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(295, 490), null, out local));
        Near(new Vector2(50, 20), local);
        // The anchored position is zero, so the pivot stays at the screen centre and that point
        // reads as the local origin.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(270, 480), null, out local));
        Near(Vector2.Zero, local);

        box.pivot = new Vector2(0.5f, 0.5f);
        box.localEulerAngles = new Vector3(0, 0, 90);
        // After the quarter turn the box's own x axis points up the screen, so 25 pixels up reads
        // as 50 units along x.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(270, 505), null, out local));
        Near(new Vector2(50, 0), local);

        // A zero scale squashes the box to a point, which leaves no way back from screen to local
        // units, so the call returns false.
        box.localScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(270, 480), null, out _));
    }

    static Camera MakeCamera(Vector3 at)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void WorldPointsProjectToScreenPixelsFromTheBottom()
    {
        Camera cam = null!;
        using var w = new UiWorld(_ => cam = MakeCamera(new Vector3(0, 0, -10)));
        // With no camera the world x and y are taken as pixels and z is dropped.
        Assert.Equal(new Vector2(12, 34), RectTransformUtility.WorldToScreenPoint(null, new Vector3(12, 34, 56)));
        Near(new Vector2(270, 480), RectTransformUtility.WorldToScreenPoint(cam, Vector3.Zero));
        var up = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(1, 1, 0));
        var raw = cam.WorldToScreenPoint(new Vector3(1, 1, 0), 540, 960, out _);
        Assert.True(up.X > 270 && up.Y > 480);
        // The camera's own method counts y from the top, hence 960 - raw.Y.
        Near(new Vector2(raw.X, 960 - raw.Y), up);

        var (origin, dir) = RectTransformUtility.ScreenPointToRay(cam, up);
        // The camera sits at z = -10, so stretching the ray by 10 / dir.Z brings it to the plane z
        // = 0, where the projected point lay.
        var back = origin + dir * (10f / dir.Z);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), back) < 1e-3f);
    }

    [Fact]
    public void WorldCanvasesNeedTheCameraToTakeScreenPoints()
    {
        Camera cam = null!;
        RectTransform panel = null!;
        using var w = new UiWorld(_ =>
        {
            cam = MakeCamera(new Vector3(0, 0, -10));
            var go = new GameObject("WorldCanvas");
            var c = go.AddComponent<Canvas>();
            c.renderMode = RenderMode.WorldSpace;
            go.AddComponent<RectTransform>().sizeDelta = new Vector2(4, 2);
            panel = UIElements.Element("panel", c, new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0), new(2, 2));
        });
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(270, 480), null, out _));
        var screen = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(1.5f, 0.5f, 0));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, screen, cam, out var local));
        // The panel's centre is at world (1, 0), so world (1.5, 0.5) lies (0.5, 0.5) from its
        // pivot; one canvas unit is one world unit here.
        Near(new Vector2(0.5f, 0.5f), local, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), panel.position) < 1e-4f);
    }
}
