/*
 * Steps the staged battle in one loop, timing each step and the batch build after it separately,
 * and prints averages for each full stretch before clearing its running totals. Per-list arrays
 * share one index, mesh times DetailLevels plus detail, so the triangle table worked out before
 * the loop turns instance counts into triangles by a multiplication. Optional switches add
 * breakdowns: two helpers work out sizes on the screen again, one from the batches by mesh and one
 * from the renderers by object name. The sampler and the profiler start at a chosen frame and
 * print once after the loop.
 */
using System.Globalization;
using Stopwatch = System.Diagnostics.Stopwatch;
using Kestrune.Content;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Bench;

/// <summary>
/// The window's caps showcase run headless, frame for frame as the window runs it, with the renderer's
/// batches built from the main camera after every step: the step is timed as the window sees it (the
/// renderer leaves every matrix worked out, so the next frame's moves must mark them again), the
/// batches' build is timed apart, and each 150-frame stretch prints the triangles and instances the
/// window would send, by mesh and level of detail.
/// </summary>
public static class DrawBench
{
    const int Frames = 1800;
    const int Chunk = 150;

    /// <summary>
    /// Unlike the benches with a target, this one judges nothing and returns 0 whatever the numbers
    /// are. A switch that is missing or has no readable number falls back to the default beside it.
    /// </summary>
    public static int Run(string[] args)
    {
        int width = ArgAfter(args, "--width") ?? 720, height = ArgAfter(args, "--height") ?? 1280;
        int frames = ArgAfter(args, "--frames") ?? Frames;
        bool read = !args.Contains("--no-draw");
        bool byMesh = args.Contains("--meshes");
        // The window's driver works through far more memory than the caches hold between two steps.
        var sweep = args.Contains("--warm") ? null : new long[(ArgAfter(args, "--sweep-mb") ?? 64) * 1024 * 1024 / sizeof(long)];
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        using var game = new GameHost(new GameHostOptions { Seed = 1 });
        CapsBattle.Stage(game);
        var rt = game.Runtime;
        var batcher = new MeshBatcher();
        // Built once before the first frame, so building these meshes is in neither the times nor
        // the bytes.
        var triangles = TrianglesPerList();
        int lists = MeshBatcher.MeshCount * MeshBatcher.DetailLevels;
        var perList = new long[lists];
        var sizes = new long[MeshBatcher.MeshCount, SizeBins];
        double step = 0, build = 0;
        long bytes = 0, tris = 0, instances = 0, shadows = 0;
        int n = 0;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"draw: the caps showcase headless, {frames} frames at {width}x{height}, the batches {(read ? "built after every step" : "not built (the matrices left unread)")}");
        Console.WriteLine("stretch: step ms, build ms | triangles, instances, shadows | bytes per frame (step and build)");
        for (int f = 1; f <= frames; f++)
        {
            // The default of 61 keeps the first 60 frames out of the sampler and the profile,
            // though they still count in the first stretch's averages. A value past the last frame
            // starts neither.
            if (f == (ArgAfter(args, "--from") ?? 61))
            {
                sampler?.Start();
                if (args.Contains("--profile")) rt.Profile = new FrameProfile();
            }
            // Must stay ahead of b0 and t0, so that the sweep slows the step through cold caches
            // without its own time being counted.
            if (sweep is not null) Sweep(sweep);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            // With --no-draw, or while there is no main camera, the block is skipped: nothing
            // reads the matrices and the counts stay at 0.
            if (read && rt.FindSystem<RenderWorld>() is { MainCamera: { } cam } world)
            {
                var t = cam.transform;
                // Made afresh each frame because the step may have moved the camera.
                var view = ViewProjection.FromView(t.worldToLocalMatrix, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, width, height, default);
                batcher.Build(world.Renderers, view, world.Settings.sunDirection);
                for (int i = 0; i < lists; i++)
                {
                    var mesh = (PrimitiveMesh)(i / MeshBatcher.DetailLevels);
                    int detail = i % MeshBatcher.DetailLevels;
                    int count = batcher.Opaque(mesh, detail).Count + batcher.Mirrored(mesh, detail).Count + batcher.Transparent(mesh, detail).Count;
                    perList[i] += count;
                    instances += count;
                    tris += (long)count * triangles[i];
                }
                if (byMesh) Sizes(batcher, view, sizes);
                if (args.Contains("--parts") && f == frames) Parts(world.Renderers, view, triangles);
                // A snapshot of the stretch's last frame, not an average over it.
                if (args.Contains("--effects") && f % Chunk == 0 && rt.FindSystem<EffectsSystem>() is { } fx)
                {
                    int bill = 0, solid = 0, trailVerts = 0, systems = 0;
                    foreach (var ps in fx.ParticleSystems)
                    {
                        if (ps.particleCount == 0) continue;
                        systems++;
                        if (ps.renderMode == ParticleRenderMode.Billboard) bill += ps.particleCount; else solid += ps.particleCount;
                    }
                    foreach (var tr in fx.Trails) trailVerts += tr.vertexCount;
                    Console.WriteLine($"      effects: {systems} systems, {bill} billboards, {solid} solid particles, {fx.Trails.Count} trails with {trailVerts} points");
                }
                // A shadow counts as one instance of two triangles, on top of the mesh lists
                // above.
                shadows += batcher.Shadows.Count;
                instances += batcher.Shadows.Count;
                tris += 2L * batcher.Shadows.Count;
            }
            // Build time and bytes run up to here, so they include the work of --meshes, --parts
            // and --effects; compare only runs with the same switches.
            long t2 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            step += Ms(t1 - t0);
            build += Ms(t2 - t1);
            n++;
            // Only full stretches print: --frames 200 gives one line, for frames 1 to 150, and the
            // last 50 run without one.
            if (f % Chunk != 0) continue;
            Console.WriteLine(string.Create(inv, $"  {f / Chunk,2}: {step / n,6:0.000} {build / n,6:0.000} | {tris / n,7} {instances / n,5} {shadows / n,5} | {(double)bytes / n:0}"));
            if (byMesh)
            {
                var parts = new List<string>();
                for (int i = 0; i < lists; i++)
                {
                    if (perList[i] == 0) continue;
                    // Whole-number division: 100 instances over 150 frames show as 0x.
                    parts.Add(string.Create(inv, $"{(PrimitiveMesh)(i / MeshBatcher.DetailLevels)}{i % MeshBatcher.DetailLevels} {perList[i] / n}x{triangles[i]}"));
                }
                Console.WriteLine("      " + string.Join(", ", parts));
                for (int m = 0; m < MeshBatcher.MeshCount; m++)
                {
                    var row = new List<string>();
                    for (int b = 0; b < SizeBins; b++) row.Add((sizes[m, b] / n).ToString(inv));
                    Console.WriteLine($"      {(PrimitiveMesh)m,-8} by radius in pixels (<1, <2, <4, <8, <16, <32, <64, more): {string.Join(" ", row)}");
                }
                Array.Clear(sizes);
            }
            Array.Clear(perList);
            step = build = 0;
            bytes = tris = instances = shadows = 0;
            // Zero is safe as a divisor here, since n goes up again before the next stretch
            // divides by it.
            n = 0;
        }
        sampler?.Stop();
        sampler?.Print();
        if (args.Contains("--pools") && rt.FindSystem<PoolSystem>() is { } pool)
        {
            Console.WriteLine("pooled copies by template: " + string.Join(", ", pool.Copies().OrderByDescending(c => c.copies).Select(c => c.template + " " + c.copies)));
        }
        if (rt.Profile is { } profile) Profiles.Print(profile);
        return 0;
    }

    // Triangles of each mesh at each level, as the window uploads them.
    static int[] TrianglesPerList()
    {
        var t = new int[MeshBatcher.MeshCount * MeshBatcher.DetailLevels];
        for (int i = 0; i < t.Length; i++)
        {
            var mesh = (PrimitiveMesh)(i / MeshBatcher.DetailLevels);
            int detail = i % MeshBatcher.DetailLevels;
            // Meshes that are not round have triangles only at detail 0; their other levels stay 0
            // and are not built. Three indices make a triangle, so 36 indices give 12.
            t[i] = PrimitiveMeshes.IsRound(mesh) || detail == 0 ? PrimitiveMeshes.Build(mesh, detail).IndexCount / 3 : 0;
        }
        return t;
    }

    static long swept;

    // Writes through the buffer, as the driver's vertices, bins and pixels go through memory between two frames.
    static void Sweep(long[] buffer)
    {
        // Eight longs are 64 bytes, so one write touches each 64-byte cache line: the default 64
        // MB takes 1,048,576 writes.
        for (int i = 0; i < buffer.Length; i += 8) buffer[i] = ++swept;
    }

    /// <summary>
    /// Must match the eight size labels printed by --meshes.
    /// </summary>
    const int SizeBins = 8;

    /// <summary>
    /// Goes through the renderers rather than the batches because it groups by object name, and so
    /// repeats the visibility and detail choices itself for the last frame.
    /// </summary>
    static void Parts(IReadOnlyList<MeshRenderer> renderers, in ViewProjection view, int[] triangles)
    {
        var frustum = Frustum.FromViewProj(view.ViewProj);
        // Pixels covered by one unit at depth 1: with M22 at 1 and a height of 1280, 640.
        float pixelsAtOne = view.Projection.M22 * view.Height * 0.5f;
        var by = new Dictionary<string, (int n, long t)>();
        foreach (var r in renderers)
        {
            if (r.color.a <= 0.001f) continue;
            var m = r.transform.localToWorldMatrix;
            var c = m.Translation;
            // The longest of the three axis rows gives the largest scale, so the sphere still
            // encloses a part stretched unevenly.
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23), m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
            float bound = r.mesh.HalfExtents().Length() * scale;
            if (!frustum.Intersects(c, bound)) continue;
            // Depth is measured along the view direction and held to at least the near distance,
            // so a part beside or behind the camera cannot divide by zero or turn negative. A
            // radius of 0.5 at depth 20 with 640 pixels per unit gives 16.
            float px = bound * pixelsAtOne / MathF.Max(System.Numerics.Vector3.Dot(c - view.CameraPosition, view.CameraForward), view.Near);
            if (px < MeshBatcher.MinimumPixels * 0.5f) continue;
            int li = (int)r.mesh * MeshBatcher.DetailLevels;
            // px / bound is pixels per unit at this depth, which turns the round radius into
            // pixels for choosing the level. Other meshes stay at level 0.
            if (PrimitiveMeshes.IsRound(r.mesh)) li += MeshBatcher.DetailFor(MeshBatcher.RoundRadius(r.mesh, m) * px / bound);
            var key = r.gameObject.name;
            var v = by.GetValueOrDefault(key);
            by[key] = (v.n + 1, v.t + triangles[li]);
        }
        long all = by.Values.Sum(v => v.t);
        Console.WriteLine($"triangles by part name ({all} in all):");
        foreach (var (k, v) in by.OrderByDescending(p => p.Value.t).Take(40)) Console.WriteLine($"  {k,-16} {v.n,5} parts {v.t,7} triangles {100.0 * v.t / all,5:0.0} %");
    }

    // How large each drawn instance is on the screen: its bounding sphere's radius in pixels, in doubling bins.
    static void Sizes(MeshBatcher batcher, in ViewProjection view, long[,] sizes)
    {
        float pixelsAtOne = view.Projection.M22 * view.Height * 0.5f;
        for (int m = 0; m < MeshBatcher.MeshCount; m++)
        {
            var mesh = (PrimitiveMesh)m;
            float radius = mesh.HalfExtents().Length();
            for (int d = 0; d < MeshBatcher.DetailLevels; d++)
            {
                foreach (var list in new[] { batcher.Opaque(mesh, d), batcher.Mirrored(mesh, d), batcher.Transparent(mesh, d) })
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        var x = list.Instance(i);
                        // An instance holds three rows of four floats with the position last in
                        // each, so the axes are read down the columns below, not along rows as in
                        // Parts.
                        var c = new System.Numerics.Vector3(x[3], x[7], x[11]);
                        float sx = x[0] * x[0] + x[4] * x[4] + x[8] * x[8];
                        float sy = x[1] * x[1] + x[5] * x[5] + x[9] * x[9];
                        float sz = x[2] * x[2] + x[6] * x[6] + x[10] * x[10];
                        float bound = radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
                        float px = bound * pixelsAtOne / MathF.Max(System.Numerics.Vector3.Dot(c - view.CameraPosition, view.CameraForward), view.Near);
                        // Below one pixel the logarithm would be negative, hence the separate
                        // case. A radius of 5 has log2 of about 2.3 and lands in bin 3 (<8); 100
                        // gives 7, the last bin, which takes everything from 64 up.
                        int bin = px < 1f ? 0 : Math.Min(SizeBins - 1, 1 + (int)MathF.Log2(px));
                        sizes[m, bin]++;
                    }
                }
            }
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static int? ArgAfter(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        // NumberStyles.None accepts digits only, so "-5", or another switch where the number
        // should be, gives null and the caller's default applies.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
    }
}
