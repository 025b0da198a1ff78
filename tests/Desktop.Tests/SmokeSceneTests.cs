/*
 * Runs the staging scenes without a window and checks them through engine state: the timed change
 * from Bootstrap to Field, the camera that follows the marker, and the ground planes. xUnit
 * creates a new instance for each test, so each begins in a fresh seeded runtime on Bootstrap. The
 * field tests then load Field directly instead of waiting for the hand-over.
 */
using System.Numerics;
using Kestrune.Staging;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

public sealed class SmokeSceneTests : IDisposable
{
    readonly Runtime rt;
    readonly LogCapture log;

    public SmokeSceneTests()
    {
        Debug.WriteToConsole = false;
        log = Debug.Capture();
        rt = new Runtime(new RuntimeOptions { Seed = 3 });
        SmokeScenes.Register(rt);
        rt.LoadSceneNow(SmokeScenes.BootstrapIndex);
    }

    public void Dispose()
    {
        log.Dispose();
        rt.Dispose();
    }

    [Fact]
    public void BootstrapSpinsItsSignAndHandsOverToTheFieldAfterTwoSeconds()
    {
        var sign = rt.FindByName("Sign")!;
        var before = sign.transform.rotation;
        // Stops just short of the hand-over; the further 0.2 s below brings the total to 2.1 s and
        // crosses it.
        rt.Run(1.9f);
        Assert.Equal("Bootstrap", rt.ActiveScene!.name);
        Assert.True(Quat.Angle(before, sign.transform.rotation) > 30f, "the sign does not spin");
        Assert.NotNull(Camera.main);
        rt.Run(0.2f);
        Assert.Equal("Field", rt.ActiveScene!.name);
        Assert.Null(rt.FindByName("Sign"));
        Assert.DoesNotContain(log.Entries, e => e.Type != LogType.Info);
    }

    [Fact]
    public void FieldCameraTrailsTheMarkerFromBehindAndAboveAt42Degrees()
    {
        rt.LoadSceneNow(SmokeScenes.FieldIndex);
        var marker = rt.FindByName("Marker")!.transform;
        var start = marker.position;
        rt.Run(5f);
        Assert.True(Vector3.Distance(start, marker.position) > 5f, "the marker does not move");
        var cam = Camera.main!;
        Assert.Equal(42f, cam.transform.eulerAngles.X, 2);
        // A positive Z here means the marker lies ahead of the camera along +z, so the camera is
        // behind it.
        var toMarker = marker.position - cam.transform.position;
        Assert.True(cam.transform.position.Y > 10f && toMarker.Z > 10f, "the camera is not above and behind");
        // Trailing, yet the marker stays near the middle of the picture.
        var screen = cam.WorldToScreenPoint(marker.position, 540, 960, out bool inFront);
        Assert.True(inFront && MathF.Abs(screen.X - 270f) < 140f && MathF.Abs(screen.Y - 480f) < 200f, "marker at " + screen);
    }

    [Fact]
    public void FieldGroundCoversThePlanAndTheLowerLeftCorner()
    {
        rt.LoadSceneNow(SmokeScenes.FieldIndex);
        bool Covered(float x, float z)
        {
            foreach (var r in rt.GetSystem<RenderWorld>().Renderers)
            {
                if (r.mesh != PrimitiveMesh.Plane) continue;
                // Testing in the plane's local space lets its transform account for position and
                // scale. The mesh is taken to reach 5 units from its centre, plus 0.001 for
                // rounding: on a centred plane scaled by 6, x = 30 becomes 5 and still counts.
                var local = r.transform.InverseTransformPoint(new Vector3(x, 0, z));
                if (MathF.Abs(local.X) <= 5.001f && MathF.Abs(local.Z) <= 5.001f) return true;
            }
            return false;
        }
        foreach (var (x, z) in new[] { (-30f, -25f), (30f, -25f), (-30f, 125f), (30f, 125f), (0f, 50f), (-40f, -40f), (6f, -2f) })
            Assert.True(Covered(x, z), $"no ground at ({x}, {z})");
    }
}
