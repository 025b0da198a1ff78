/*
 * Checks how MeshBatcher sorts a scene's renderers into instance lists and ground shadows for one
 * frame. The scene tests create objects through Add or Part inside a Scene's delegate, pass the
 * renderers, the fixed View and a sun direction to Build, then read counts and raw floats back. In
 * a mesh instance, floats 0 to 11 are three transform rows, and 12 and 15 hold packed pairs. In a
 * shadow, floats 0 to 2 are the position, 3 is the strength, and 4 and 5 are the half widths along
 * x and z. The lists describe the latest Build, so they are read before the next one.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

// It counts the bytes a batch allocates, which other tests stepping beside it would disturb.
[Collection(WholeMachine.Name)]
public sealed class MeshBatcherTests
{
    /// <summary>
    /// The direction in which the light travels, here straight down, so a shadow lies directly
    /// beneath its object unless a test passes another direction.
    /// </summary>
    static readonly Vector3 Sun = new(0f, -1f, 0f);

    /// <summary>
    /// Returns the renderer so that a caller can still replace the scale, rotation or material. The
    /// batcher first sees the object at Build, so changes made after this call but inside the
    /// scene's delegate count in full.
    /// </summary>
    static MeshRenderer Add(PrimitiveMesh mesh, Vector3 pos, Color color, bool shadows = true, float scale = 1f)
    {
        var go = new GameObject(mesh.ToString());
        go.transform.position = pos;
        go.transform.localScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.castShadows = shadows;
        r.sharedMaterial = new Material(color);
        return r;
    }

    // Camera at the origin looking along +z.
    static ViewProjection View() => ViewProjection.Create(Matrix4x4.Identity, 60f, 0.3f, 200f, 540, 960, Vector3.Zero);

    /// <summary>
    /// Twelve renderers go in and ten come out visible: 5 opaque boxes, 1 sphere, 1 mirrored sphere
    /// and 3 see-through boxes. The box behind the camera is counted as culled, while the fully
    /// clear one appears in neither count.
    /// </summary>
    [Fact]
    public void GroupsRenderersByMeshAndKeepsMirroredAndSeeThroughOnesApart()
    {
        using var s = new Scene(() =>
        {
            // The five boxes stand side by side at x = -2 to 2, all inside the view at 10 m.
            for (int i = 0; i < 5; i++) Add(PrimitiveMesh.Box, new Vector3(i - 2, 0, 10), Color.Red);
            Add(PrimitiveMesh.Sphere, new Vector3(0, 1, 12), Color.Blue);
            Add(PrimitiveMesh.Box, new Vector3(0, 0, 8), new Color(1, 1, 1, 0.5f));
            Add(PrimitiveMesh.Box, new Vector3(0, 0, 20), new Color(1, 1, 1, 0.4f));
            Add(PrimitiveMesh.Box, new Vector3(0, 0, 14), new Color(1, 1, 1, 0.3f));
            Add(PrimitiveMesh.Box, new Vector3(0, 0, -10), Color.Green); // behind the camera
            Add(PrimitiveMesh.Box, new Vector3(0, 0, 10), Color.Clear);  // invisible
            // One negative axis turns the triangles' winding round, so this sphere cannot share a
            // draw with the plain one and must land in the mirrored list.
            Add(PrimitiveMesh.Sphere, new Vector3(2, 1, 12), Color.Blue).transform.localScale = new Vector3(-1, 1, 1);
        });
        var b = new MeshBatcher();
        b.Build(s.World.Renderers, View(), Sun);
        Assert.Equal(5, b.Opaque(PrimitiveMesh.Box).Count);
        // A sphere's detail level depends on its size on the screen, so the count is summed over
        // the levels. Boxes have one level and are read directly.
        Assert.Equal(1, AtAnyLevel(d => b.Opaque(PrimitiveMesh.Sphere, d)));
        Assert.Equal(1, AtAnyLevel(d => b.Mirrored(PrimitiveMesh.Sphere, d)));
        Assert.Equal(3, b.Transparent(PrimitiveMesh.Box).Count);
        Assert.Equal(1, b.Culled);
        Assert.Equal(10, b.Visible);
        // Far to near: z 20, 14, 8 (translation is the w of each row).
        var t = b.Transparent(PrimitiveMesh.Box);
        // Float 11 is the last of the third row, which is the world z. See-through boxes were
        // added in the order 8, 20, 14, so this order can only come from sorting.
        Assert.Equal([20f, 14f, 8f], [t.Instance(0)[11], t.Instance(1)[11], t.Instance(2)[11]]);
        Assert.Equal(0.4f, MeshBatcher.Unpack(t.Instance(0)[15]).high, 3);
    }

    /// <summary>
    /// Sums one mesh's count over the detail levels, for tests that care which list a renderer
    /// enters but not which level it gets.
    /// </summary>
    static int AtAnyLevel(Func<int, InstanceList> list)
    {
        int n = 0;
        for (int d = 0; d < MeshBatcher.DetailLevels; d++) n += list(d).Count;
        return n;
    }

    // Radius on the screen of a unit radius at 1 m: 0.5 / tan(30 degrees) * 960 / 2.
    const float PixelsAtOne = 831.4f;

    /// <summary>
    /// Worked case: a sphere of scale 1 at 12 m has a radius of 0.5 * 831.4 / 12 = 34.6 px.
    /// Capsules, cylinders and cones are judged by x and z alone, so the shaft counts as 0.05 *
    /// 831.4 / 20 = 2.1 px however long it is.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, float, int> Levels => new()
    {
        // mesh, scale, distance, level: the round section's radius on the screen decides
        { PrimitiveMesh.Sphere, new Vector3(2f), 4f, 0 },               // 208 px
        { PrimitiveMesh.Sphere, new Vector3(1f), 12f, 1 },              // 34.6 px
        { PrimitiveMesh.Sphere, new Vector3(1f), 40f, 2 },              // 10.4 px
        { PrimitiveMesh.Sphere, new Vector3(1f), 190f, 3 },             // 2.2 px
        { PrimitiveMesh.Sphere, new Vector3(0.2f, 3f, 0.2f), 20f, 0 },  // a long egg: its largest radius
        { PrimitiveMesh.Capsule, new Vector3(0.1f, 3f, 0.1f), 20f, 3 }, // a spear shaft 6 m long, 2 px thick
        { PrimitiveMesh.Cylinder, new Vector3(1f, 0.05f, 1f), 15f, 1 }, // a flat disc, seen 27.7 px round
        { PrimitiveMesh.Cone, new Vector3(0.6f, 4f, 0.6f), 40f, 2 },    // a tall spire
        { PrimitiveMesh.Box, new Vector3(1f), 190f, 0 },                // boxes have one level
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void RoundMeshesGoToCoarserLevelsAsTheirRoundSectionShrinksOnTheScreen(PrimitiveMesh mesh, Vector3 scale, float distance, int level)
    {
        using var s = new Scene(() => Add(mesh, new Vector3(0, 0, distance), Color.Red).transform.localScale = scale);
        var b = new MeshBatcher();
        b.Build(s.World.Renderers, View(), Sun);
        Assert.Equal(1, b.Opaque(mesh, level).Count);
        // A coarser level is taken only where its outline strays less than the allowed error from the true circle.
        float radius = 0.5f * MathF.Max(scale.X, mesh == PrimitiveMesh.Sphere ? MathF.Max(scale.Y, scale.Z) : scale.Z) * PixelsAtOne / distance;
        // Level 0 is exempt because nothing finer exists to fall back on. The small allowance
        // absorbs float rounding at the threshold.
        if (level > 0) Assert.True(radius * PrimitiveMeshes.OutlineError(PrimitiveMeshes.Segments(level)) <= MeshBatcher.OutlineErrorPixels + 1e-3f, "outline error at " + radius + " px");
    }

    /// <summary>
    /// A quarter turn with three different scales and an offset makes swapped rows, columns or axes
    /// give a wrong point, which an unrotated uniform cylinder would hide.
    /// </summary>
    [Fact]
    public void InstancesCarryTheWorldTransformRowsAndTheColour()
    {
        using var s = new Scene(() =>
        {
            var r = Add(PrimitiveMesh.Cylinder, new Vector3(1, 2, 10), Color.Rgb(200, 100, 50));
            r.transform.rotation = Quat.Euler(0, 90, 0);
            r.transform.localScale = new Vector3(2, 3, 4);
            r.sharedMaterial!.emission = new Color(0.2f, 0f, 0f);
            r.sharedMaterial.unlit = true;
        });
        var b = new MeshBatcher();
        b.Build(s.World.Renderers, View(), Sun);
        var inst = b.Opaque(PrimitiveMesh.Cylinder).Instance(0);
        var m = s.World.Renderers[0].transform.localToWorldMatrix;
        var local = new Vector3(0.3f, -0.7f, 0.2f);
        var expect = Vector3.Transform(local, m);
        var p = new Vector4(local, 1f);
        // Vector3.Transform multiplies a row vector by the matrix, so each world coordinate comes
        // from a matrix column. The instance stores those columns as rows with the translation
        // last, and a dot product with (x, y, z, 1) gives the same coordinate.
        var got = new Vector3(
            Vector4.Dot(new Vector4(inst[0], inst[1], inst[2], inst[3]), p),
            Vector4.Dot(new Vector4(inst[4], inst[5], inst[6], inst[7]), p),
            Vector4.Dot(new Vector4(inst[8], inst[9], inst[10], inst[11]), p));
        Assert.True(Vector3.Distance(expect, got) < 1e-4f, expect + " vs " + got);
        // One float carries the base red in its high half and the emission red in its low half.
        // Float 15 pairs the alpha with the unlit flag in the same way.
        var (r, er) = MeshBatcher.Unpack(inst[12]);
        var (_, unlit) = MeshBatcher.Unpack(inst[15]);
        Assert.Equal(200f / 255f, r, 3);
        Assert.Equal(0.2f, er, 3);
        Assert.Equal(1f, unlit);
    }

    /// <summary>
    /// Five renderers leave two shadows: the box at 30 m, the one with shadows turned off and the
    /// plane cast none.
    /// </summary>
    [Fact]
    public void ShadowsLieUnderStandingObjectsAndFadeWithHeight()
    {
        using var s = new Scene(() =>
        {
            Add(PrimitiveMesh.Box, new Vector3(0, 0.5f, 10), Color.Red);
            Add(PrimitiveMesh.Box, new Vector3(2, 4.5f, 10), Color.Red);
            Add(PrimitiveMesh.Box, new Vector3(-2, 30f, 10), Color.Red);                 // too high
            Add(PrimitiveMesh.Box, new Vector3(0, 0.5f, 12), Color.Red, shadows: false);
            Add(PrimitiveMesh.Plane, new Vector3(0, 0, 10), Color.Green);                // the ground itself
        });
        var b = new MeshBatcher();
        b.Build(s.World.Renderers, View(), Sun);
        Assert.Equal(2, b.Shadows.Count);
        // The first two shadows follow the order in which the boxes were added, the resting one
        // before the raised one.
        var low = b.Shadows.Instance(0);
        var high = b.Shadows.Instance(1);
        Assert.Equal((0f, 10f), (low[0], low[2]));
        Assert.True(low[1] > 0f && low[1] < 0.05f, "a shadow lies just above the ground");
        Assert.True(low[3] > high[3] && high[3] > 0f, "higher objects cast fainter shadows");
        // Floats 4 and 5 are half widths, so 0.5 is the edge of a box one unit wide.
        Assert.True(low[4] > 0.5f && low[5] > 0.5f, "a shadow is at least as wide as its object");
    }

    [Fact]
    public void PartsOfOneFigureStandingOverEachOtherCastOneShadowAndAPartReachingOutItsOwn()
    {
        GameObject figure = null!;
        using var s = new Scene(() =>
        {
            figure = new GameObject("Figure");
            figure.transform.position = new Vector3(0, 0, 10);
            Part(figure, PrimitiveMesh.Box, new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.48f, 0.28f));   // chest
            Part(figure, PrimitiveMesh.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.36f));              // head
            Part(figure, PrimitiveMesh.Sphere, new Vector3(0, 1.8f, 0), new Vector3(0.42f));              // helmet
            // A cylinder is 2 units high, so this one is 2.5 m long. The pitch of 90 degrees lays
            // it along z, reaching from about 9.95 to 12.45, far outside the body's disc.
            Part(figure, PrimitiveMesh.Cylinder, new Vector3(0, 1f, 1.2f), new Vector3(0.06f, 1.25f, 0.06f), 90f); // spear
            var other = Add(PrimitiveMesh.Box, new Vector3(0.3f, 1.2f, 10), Color.Red);  // a neighbour just beside it
            other.transform.localScale = new Vector3(0.46f, 0.48f, 0.28f);
        });
        var b = new MeshBatcher();
        b.Build(s.World.Renderers, View(), Sun);
        // One for the body, one for the spear and one for the neighbour. The neighbour overlaps
        // the chest but hangs under no common parent, so it must not be merged.
        Assert.Equal(3, b.Shadows.Count);
        var body = b.Shadows.Instance(0);
        // The one disc covers the chest, the head and the helmet, no darker than the darkest of them.
        Assert.True(body[4] >= 0.42f * 0.5f * 1.25f && body[5] >= 0.42f * 0.5f * 1.25f, "the body's disc covers the helmet");
        Assert.True(body[3] <= MeshBatcher.ShadowStrength);
        var spear = b.Shadows.Instance(1);
        Assert.True(spear[5] > 1f && spear[4] < 0.3f, "the spear keeps its own long shadow");
    }

    /// <summary>
    /// Parents the object without keeping its world pose, then sets the local pose, so the position
    /// and scale given are relative to the figure.
    /// </summary>
    static void Part(GameObject parent, PrimitiveMesh mesh, Vector3 at, Vector3 scale, float pitch = 0f)
    {
        var r = Add(mesh, Vector3.Zero, Color.Red);
        r.transform.SetParent(parent.transform, false);
        r.transform.localPosition = at;
        r.transform.localScale = scale;
        r.transform.localRotation = Quat.Euler(pitch, 0, 0);
    }

    [Fact]
    public void ShadowsSlideAwayFromTheSun()
    {
        using var s = new Scene(() => Add(PrimitiveMesh.Box, new Vector3(0, 2f, 10), Color.Red));
        var b = new MeshBatcher();
        // The light moves sideways as fast as it falls, so a point 2 m up would project 2 m along
        // -x and +z. The test asks only for a clear shift in that direction.
        b.Build(s.World.Renderers, View(), Vector3.Normalize(new Vector3(-1f, -1f, 1f)));
        var sh = b.Shadows.Instance(0);
        Assert.True(sh[0] < -0.1f && sh[2] > 10.1f, "light travelling to -x, +z pushes the shadow that way");
    }

    [Fact]
    public void BuildingAFrameAllocatesNothing()
    {
        using var s = new Scene(() =>
        {
            // Covers six mesh values and both opaque and see-through lists: one object in seven
            // has an alpha of 0.5.
            for (int i = 0; i < 2000; i++) Add((PrimitiveMesh)(i % 6), new Vector3(i % 40 - 20, 0.5f, 10 + i / 40), new Color(1, 1, 1, i % 7 == 0 ? 0.5f : 1f));
        });
        var b = new MeshBatcher();
        var view = View();
        // This first build lets the batcher's lists grow to the size of the scene, so that the
        // measured builds can reuse them.
        b.Build(s.World.Renderers, view, Sun);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 10; i++) b.Build(s.World.Renderers, view, Sun);
        }));
    }

    /// <summary>
    /// The pairs (1, 0) and (0, 1) show that neither half spills into the other. The last pair lies
    /// outside 0 to 1 and must come back clamped, as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(2f, -1f)]
    public void PackedPairsComeBackToWithinATwelveBitStep(float high, float low)
    {
        var (h, l) = MeshBatcher.Unpack(MeshBatcher.Pack(high, low));
        Assert.Equal(Math.Clamp(high, 0f, 1f), h, 3);
        Assert.Equal(Math.Clamp(low, 0f, 1f), l, 3);
    }

    [Fact]
    public void PartsOfARootFarOffScreenAreCulledFromTheRootAndShowAgainTheFrameTheRootComesIntoView()
    {
        MeshRenderer hand = null!, tinyFar = null!;
        GameObject soldier = null!, other = null!;
        using var s = new Scene(() =>
        {
            soldier = new GameObject("Soldier");
            soldier.transform.position = new Vector3(0, 0, -30); // behind the camera
            var arm = new GameObject("Arm");
            arm.transform.SetParent(soldier.transform, false);
            arm.transform.localPosition = new Vector3(0.4f, 1.2f, 0);
            hand = Add(PrimitiveMesh.Box, Vector3.Zero, Color.Red, scale: 0.2f);
            hand.transform.SetParent(arm.transform, false);
            hand.transform.localPosition = new Vector3(0, -0.5f, 0);
            other = new GameObject("Other");
            other.transform.position = new Vector3(0, 0, -30);
            // Its radius is 0.001 * 831.4 / 190, about 0.004 px, so it is hidden for its size
            // although it stands in front of the camera.
            tinyFar = Add(PrimitiveMesh.Sphere, new Vector3(0, 0, 190), Color.Red, scale: 0.002f); // far under a pixel
        });
        var b = new MeshBatcher();
        // Worked out in full the first time and once in each stretch of frames, judged from its root in the others.
        int early = 0;
        for (int i = 0; i < MeshBatcher.RecheckFrames; i++)
        {
            b.Build(s.World.Renderers, View(), Sun);
            Assert.Equal(0, b.Visible);
            early += b.EarlyCulled;
        }
        // The first frame is always worked out in full, which leaves at most RecheckFrames - 1
        // early culls. A recheck falling inside the loop takes away one more.
        Assert.InRange(early, MeshBatcher.RecheckFrames - 2, MeshBatcher.RecheckFrames - 1);

        // The soldier walks into view: its hand is drawn in the same frame, where the hand really is.
        soldier.transform.position = new Vector3(0, 0, 10);
        b.Build(s.World.Renderers, View(), Sun);
        Assert.Equal(1, b.Opaque(PrimitiveMesh.Box).Count);
        Assert.Equal(10f, b.Opaque(PrimitiveMesh.Box).Instance(0)[11], 3);

        // Moved onto another root out of view, then that root comes into view: the move is noticed at once.
        soldier.transform.position = new Vector3(0, 0, -30);
        // These builds put the hand back among the parts judged by the soldier's root, so the next
        // step starts from a remembered result.
        for (int i = 0; i < 3; i++) b.Build(s.World.Renderers, View(), Sun);
        hand.transform.SetParent(other.transform, false);
        other.transform.position = new Vector3(2, 0, 10);
        // The soldier is still behind the camera. Judging the hand by its former root would hide
        // it, so the count of 1 proves that the new parent was taken up in this build.
        b.Build(s.World.Renderers, View(), Sun);
        Assert.Equal(1, b.Opaque(PrimitiveMesh.Box).Count);
        Assert.Equal(0, b.Opaque(PrimitiveMesh.Sphere, 2).Count);
        Assert.NotNull(tinyFar);
    }
}
