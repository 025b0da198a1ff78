/*
 * Checks the renderer's camera mathematics: where world points land on the screen, the depth range
 * of the projection, agreement with the engine's own camera, and frustum culling. Three tests use
 * a camera at the origin looking along +z, built by LookingAlongZ. The comparison test takes its
 * view from a live engine camera instead, so it needs a runtime with a loaded scene.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

public sealed class ProjectionTests
{
    /// <summary>
    /// The identity view keeps world and camera axes equal, and the default size puts the screen
    /// centre at (270, 480), which the assertions measure from.
    /// </summary>
    static ViewProjection LookingAlongZ(float w = 540, float h = 960) =>
        ViewProjection.Create(Matrix4x4.Identity, 60f, 0.3f, 1000f, w, h, Vector3.Zero);

    [Fact]
    public void CameraLookingAlongPlusZSeesPlusXRightAndPlusYUp()
    {
        var vp = LookingAlongZ();
        var right = vp.WorldToScreen(new Vector3(2, 0, 10), out bool f1);
        var up = vp.WorldToScreen(new Vector3(0, 2, 10), out bool f2);
        var behind = vp.WorldToScreen(new Vector3(0, 0, -10), out bool f3);
        Assert.True(f1 && f2 && !f3);
        Assert.True(right.X > 270f + 10f, "+x is not on the right");
        Assert.True(up.Y < 480f - 10f, "+y is not up (screen y grows downward)");
        _ = behind;
    }

    [Fact]
    public void DepthRunsFromMinusOneAtNearToPlusOneAtFar()
    {
        var vp = LookingAlongZ();
        float Ndc(float z)
        {
            // The matrix gives clip coordinates; only after division by W is depth in the -1 to 1
            // range.
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), vp.ViewProj);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.3f), 3);
        Assert.Equal(1f, Ndc(1000f), 3);
        Assert.True(Ndc(5f) < Ndc(6f));
    }

    [Fact]
    public void MatchesTheEngineCamerasWorldToScreen()
    {
        var rt = new Runtime();
        try
        {
            rt.RegisterScene(0, "t", () => { });
            rt.LoadSceneNow(0);
            var go = new GameObject("cam");
            var cam = go.AddComponent<Kestrune.Engine.Camera>();
            go.transform.position = new Vector3(3, 16, -20);
            go.transform.rotation = Quat.Euler(42f, 15f, 0f);
            var vp = ViewProjection.FromView(go.transform.worldToLocalMatrix, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, 540, 960, Vector3.Zero);
            // The fixed seed gives the same 50 points on each run, so a failure can be repeated.
            var rand = new Random(7);
            for (int i = 0; i < 50; i++)
            {
                var p = new Vector3(rand.NextSingle() * 60 - 30, rand.NextSingle() * 5, rand.NextSingle() * 60);
                var a = vp.WorldToScreen(p, out bool fa);
                var b = cam.WorldToScreenPoint(p, 540, 960, out bool fb);
                Assert.Equal(fb, fa);
                // Pixels are compared only for points in front; the tolerance absorbs rounding
                // between two separate calculations.
                if (fa) Assert.True(Vector2.Distance(a, b) < 0.05f, $"{p}: {a} vs {b}");
            }
        }
        finally
        {
            rt.Dispose();
        }
    }

    [Fact]
    public void FrustumKeepsWhatIsInViewAndDropsWhatIsBehindOrBeside()
    {
        var vp = LookingAlongZ();
        var f = Frustum.FromViewProj(vp.ViewProj);
        Assert.True(f.Intersects(new Vector3(0, 0, 10), 0.5f));
        Assert.False(f.Intersects(new Vector3(0, 0, -10), 0.5f));
        Assert.False(f.Intersects(new Vector3(100, 0, 10), 0.5f));
        // A sphere poking into the view from outside counts as seen.
        Assert.True(f.Intersects(new Vector3(0, 0, -1), 1.5f));
        // The sphere's nearest point is at z = 1190, beyond the far plane at 1000.
        Assert.False(f.Intersects(new Vector3(0, 0, 1200), 10f));
    }
}
