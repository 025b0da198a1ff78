using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Game.Tests;

/// <summary>The screen marker: where its icon sits and where its arrow points for a target on screen, off each edge and behind the camera.</summary>
public class ScreenMarkerTests
{
    // The game's camera: 16 m up, 14 m back, pitched 42 degrees; the default 540 x 960 window.
    static readonly Vector3 CameraAt = new(0f, 16f, -14f);
    const float W = 540f, H = 960f;

    static (GameWorld w, ReturnHomeMarker marker, Transform target, Camera cam) Scene()
    {
        ReturnHomeMarker? marker = null;
        Transform? target = null;
        Camera? cam = null;
        var w = GameWorld.With(() =>
        {
            var c = new GameObject("Main Camera") { tag = Tag.MainCamera };
            c.transform.SetPositionAndRotation(CameraAt, Quat.Euler(42f, 0f, 0f));
            cam = c.AddComponent<Camera>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            target = new GameObject("Target").transform;
            marker = TutorialContent.Marker(Filling("Markers", canvas.GetComponent<Canvas>()!), "Marker", GameIcons.BuildMark, target);
        });
        w.Frames(1);
        return (w, marker!, target!, cam!);
    }

    // The world point 30 m along the ray through a point of the screen (pixels, y up).
    static Vector3 Through(Camera cam, float x, float y)
    {
        var (o, d) = RectTransformUtility.ScreenPointToRay(cam, new Vector2(x, y));
        return o + d * 30f;
    }

    static Vector2 Icon(ReturnHomeMarker m) => new(m.homeIcon!.position.X, m.homeIcon.position.Y);

    static bool ArrowShown(ReturnHomeMarker m) => m.arrow!.gameObject.activeSelf;

    static void Near(Vector2 expected, Vector2 actual, float within = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, "expected " + expected + ", got " + actual);

    public static TheoryData<string, float, float, float, float, float, float> OnTheScreen => new()
    {
        // where the target is seen (share of width, height) -> where the icon sits and where the arrow points (none: 0, 0)
        { "in the middle", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f },
        { "inside the box", 0.3f, 0.7f, 0.3f, 0.7f, 0f, 0f },
        { "at 10 % of the width", 0.1f, 0.5f, 0.2f, 0.5f, -1f, 0f },
        { "off the right", 0.95f, 0.4f, 0.8f, 0.4f, 1f, 0f },
        { "off the top", 0.5f, 0.97f, 0.5f, 0.8f, 0f, 1f },
        { "off the bottom", 0.6f, 0.05f, 0.6f, 0.2f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(OnTheScreen))]
    public void TheIconFollowsTheTargetInsideTheCentralBoxAndStopsAtItsEdgeWithTheArrowPointingOut(string where, float sx, float sy, float ix, float iy, float ax, float ay)
    {
        var (w, marker, target, cam) = Scene();
        using (w)
        {
            target.position = Through(cam, sx * W, sy * H);
            marker.SetMarkerTo(true);
            w.Frames(1);
            Assert.True(marker.homeIcon!.gameObject.activeSelf, where);
            Near(new Vector2(ix * W, iy * H), Icon(marker));
            bool pulledIn = ax != 0f || ay != 0f;
            Assert.Equal(pulledIn, ArrowShown(marker));
            if (pulledIn)
            {
                var up = marker.arrow!.up;
                Assert.True(Vector2.Distance(new Vector2(ax, ay), new Vector2(up.X, up.Y)) < 0.02f, where + ": the arrow points " + up);
                Assert.Equal(Color.White, marker.home!.color);
            }
            else Assert.Equal(ReturnHomeMarker.InsideAlpha, marker.home!.color.a, 4);
        }
    }

    [Fact]
    public void ATargetMoreThanFifteenMetresBehindIsMirroredToTheBottomAndOneAtFifteenKeepsTheIconWhereItWas()
    {
        var (w, marker, target, cam) = Scene();
        using (w)
        {
            marker.SetMarkerTo(true);
            target.position = Through(cam, 0.3f * W, 0.6f * H);
            w.Frames(1);
            var before = Icon(marker);

            // exactly 15 m behind is not behind: the ray meets the plane behind the camera and nothing moves
            target.position = CameraAt - new Vector3(0f, 0f, 15f);
            w.Frames(1);
            Near(before, Icon(marker));

            // a little further is behind: the icon mirrored to the bottom middle, its arrow pointing down
            target.position = CameraAt - new Vector3(0f, 0f, 15.1f);
            w.Frames(1);
            Near(new Vector2(0.5f * W, 0.2f * H), Icon(marker));
            Assert.True(ArrowShown(marker));
            Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), marker.arrow!.up) < 0.02f, "the arrow points " + marker.arrow.up);

            // behind and to the left on the ground: the bottom-left corner of the box, the arrow pointing down and left
            target.position = new Vector3(-20f, 0f, CameraAt.Z - 30f);
            w.Frames(1);
            Near(new Vector2(0.2f * W, 0.2f * H), Icon(marker));
            Assert.True(marker.arrow.up.X < 0f && marker.arrow.up.Y < 0f, "the arrow points " + marker.arrow.up);
        }
    }

    [Fact]
    public void TheHideDistanceHidesTheIconButItIsStillPlaced()
    {
        var (w, marker, target, cam) = Scene();
        using (w)
        {
            marker.SetMarkerTo(true);
            target.position = Through(cam, 0.5f * W, 0.5f * H);
            w.Frames(1);
            target.position = new Vector3(0f, 0f, CameraAt.Z - 20f);
            marker.zDistance = 20f;
            w.Frames(1);
            Assert.True(marker.homeIcon!.gameObject.activeSelf);
            var at = Icon(marker);
            marker.zDistance = 19.99f;
            target.position = new Vector3(3f, 0f, CameraAt.Z - 20f);
            w.Frames(1);
            Assert.False(marker.homeIcon.gameObject.activeSelf);
            Assert.NotEqual(at, Icon(marker));
        }
    }

    [Fact]
    public void AHiddenOrTargetlessMarkerStaysPutAndOnlySetMarkerToTrueBringsItBack()
    {
        var (w, marker, target, cam) = Scene();
        using (w)
        {
            // at creation the icon is hidden, though the marker is active
            Assert.True(marker.isActive);
            marker.target = null;
            marker.SetMarkerTo(true);
            var at = Icon(marker);
            w.Frames(2);
            Assert.True(marker.homeIcon!.gameObject.activeSelf);
            Assert.Equal(at, Icon(marker));

            marker.target = target;
            target.position = Through(cam, 0.9f * W, 0.5f * H);
            marker.SetMarkerTo(false);
            w.Frames(1);
            Assert.False(marker.homeIcon.gameObject.activeSelf);
            Assert.Equal(at, Icon(marker));

            marker.SetMarkerTo(true);
            marker.enabled = false;
            Assert.False(marker.isActive);
            marker.enabled = true;
            w.Frames(1);
            Assert.False(marker.isActive);
            Assert.Equal(at, Icon(marker));
            marker.SetMarkerTo(true);
            w.Frames(1);
            Near(new Vector2(0.8f * W, 0.5f * H), Icon(marker));
            marker.SetHomeIcon(GameIcons.HomeMark);
            Assert.Equal(GameIcons.HomeMark, marker.home!.sprite);
        }
    }
}
