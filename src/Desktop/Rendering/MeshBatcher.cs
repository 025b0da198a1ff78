using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Sorts the frame's renderers into one instance list per mesh (opaque and see-through apart) and one list
/// of ground shadows, culled against the view. Everything is reused: a frame allocates nothing.
/// </summary>
public sealed class MeshBatcher
{
    /// <summary>Per instance: three rows of the affine transform (x, y, z outputs), then colour r, g, b, a packed with emission r, g, b and the unlit flag.</summary>
    public const int InstanceFloats = 16;

    /// <summary>Per shadow: centre (x, y, z, alpha), half size (x, z) and two spare floats.</summary>
    public const int ShadowFloats = 8;

    public const int MeshCount = 6;

    public const int DetailLevels = PrimitiveMeshes.DetailLevels;

    /// <summary>How far, in pixels, a round outline may stray from the true circle: a level of detail is used down to the radius at which its polygon is this close.</summary>
    public const float OutlineErrorPixels = 1.0f;

    /// <summary>A round mesh is drawn at detail level n while the radius of its round section is at least this many pixels on the screen, else coarser.</summary>
    public static readonly float[] DetailRadiusPixels = MinimumRadii();

    static float[] MinimumRadii()
    {
        var r = new float[DetailLevels - 1];
        for (int d = 0; d < r.Length; d++) r[d] = OutlineErrorPixels / PrimitiveMeshes.OutlineError(PrimitiveMeshes.Segments(d + 1));
        return r;
    }

    /// <summary>Shadows fade out over this height of the object's bottom above the ground.</summary>
    public const float ShadowFadeHeight = 8f;

    public const float ShadowStrength = 0.5f;

    /// <summary>How far a shadow slides away from the sun per metre of the object's height.</summary>
    public const float ShadowSlide = 0.5f;

    // One list per mesh and level of detail: index mesh * DetailLevels + level.
    readonly InstanceList[] opaque = new InstanceList[MeshCount * DetailLevels];
    readonly InstanceList[] mirrored = new InstanceList[MeshCount * DetailLevels];
    readonly InstanceList[] transparent = new InstanceList[MeshCount * DetailLevels];
    readonly float[][] transparentDepth = new float[MeshCount * DetailLevels][];
    readonly bool[] round = new bool[MeshCount];
    readonly Vector3[] halfExtents = new Vector3[MeshCount];
    readonly float[] radius = new float[MeshCount];

    /// <summary>Parts whose bounding sphere is smaller than this many pixels across are not drawn.</summary>
    public const float MinimumPixels = 0.6f;

    /// <summary>A part is judged from its last known place on its root this many frames at most before it is looked at again (a power of two).</summary>
    public const int RecheckFrames = 8;

    /// <summary>Room for a part to move on its root (limbs swinging) between two looks.</summary>
    public const float DriftMargin = 1f;

    public InstanceList Shadows { get; } = new(ShadowFloats, 256);

    // Per renderer (by its index in the list): where its bounding sphere sat on its root when last looked at,
    // so that parts of soldiers far off screen are culled without working out their animated matrices.
    struct Anchor
    {
        public MeshRenderer? Renderer;
        public Transform? Parent;
        public Transform? Root;
        public Vector3 Offset;
        public float Radius;
        public int Phase;
    }

    Anchor[] anchors = new Anchor[256];
    int anchored;
    int frame;
    // The last root whose inverse was worked out, and when: a soldier's parts follow each other in the list.
    Transform? invertedRoot;
    int invertedFrame;
    Matrix4x4 rootInverse;

    /// <summary>Renderers that passed the view test this frame.</summary>
    public int Visible { get; private set; }

    /// <summary>See-through instances of the last build, of every mesh.</summary>
    public int TransparentCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < transparent.Length; i++) n += transparent[i].Count;
            return n;
        }
    }

    public int Culled { get; private set; }
    /// <summary>Of those culled, the parts judged from their place on their root, without their own matrix.</summary>
    public int EarlyCulled { get; private set; }

    public MeshBatcher()
    {
        for (int i = 0; i < opaque.Length; i++)
        {
            opaque[i] = new InstanceList(InstanceFloats, 256);
            mirrored[i] = new InstanceList(InstanceFloats, 4);
            transparent[i] = new InstanceList(InstanceFloats, 16);
            transparentDepth[i] = new float[16];
        }
        for (int i = 0; i < MeshCount; i++)
        {
            var data = PrimitiveMeshes.Build((PrimitiveMesh)i);
            halfExtents[i] = data.HalfExtents;
            // the coarsest level's corners reach furthest out
            radius[i] = PrimitiveMeshes.Build((PrimitiveMesh)i, DetailLevels - 1).BoundingRadius;
            round[i] = PrimitiveMeshes.IsRound((PrimitiveMesh)i);
        }
    }

    public InstanceList Opaque(PrimitiveMesh mesh, int detail = 0) => opaque[Index(mesh, detail)];

    /// <summary>Opaque instances whose transform mirrors them (a negative scale): their faces wind the other way.</summary>
    public InstanceList Mirrored(PrimitiveMesh mesh, int detail = 0) => mirrored[Index(mesh, detail)];

    public InstanceList Transparent(PrimitiveMesh mesh, int detail = 0) => transparent[Index(mesh, detail)];

    static int Index(PrimitiveMesh mesh, int detail) => (int)mesh * DetailLevels + Math.Clamp(detail, 0, DetailLevels - 1);

    /// <summary>The level of detail for a round mesh whose bounding sphere has this radius in pixels.</summary>
    public static int DetailFor(float radiusPixels)
    {
        int level = 0;
        while (level < DetailRadiusPixels.Length && radiusPixels < DetailRadiusPixels[level]) level++;
        return level;
    }

    public void Build(IReadOnlyList<MeshRenderer> renderers, in ViewProjection view, Vector3 sunDirection)
    {
        for (int i = 0; i < opaque.Length; i++)
        {
            opaque[i].Clear();
            mirrored[i].Clear();
            transparent[i].Clear();
        }
        Shadows.Clear();
        shadowRoot = null;
        shadowAt = -1;
        Visible = 0;
        Culled = 0;
        EarlyCulled = 0;
        var frustum = Frustum.FromViewProj(view.ViewProj);
        // Pixels per world unit at one unit ahead of the camera.
        float pixelsAtOne = view.Projection.M22 * view.Height * 0.5f;
        var eye = view.CameraPosition;
        var ahead = view.CameraForward;
        // Ground offset per metre of height, along the sunlight.
        var sun = sunDirection.LengthSquared() > 0f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var slide = sun.Y < -0.2f ? new Vector2(sun.X, sun.Z) / -sun.Y * ShadowSlide : Vector2.Zero;
        int n = renderers.Count;
        if (anchors.Length < n) Array.Resize(ref anchors, Math.Max(n, anchors.Length * 2));
        // Let go of renderers that are gone.
        if (anchored > n) Array.Clear(anchors, n, anchored - n);
        anchored = n;
        frame++;
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            int mi = (int)r.mesh;
            if ((uint)mi >= MeshCount) continue;
            var color = r.color;
            if (color.a <= 0.001f) continue;
            if (OffScreenOnItsRoot(ref anchors[i], r, frustum, slide))
            {
                Culled++;
                EarlyCulled++;
                continue;
            }
            var m = r.transform.localToWorldMatrix;
            var centre = m.Translation;
            var h = halfExtents[mi];
            // World half size of the mesh's box, for shadows and the bounding sphere.
            float hx = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
            float hy = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
            float hz = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(m.M11, m.M12, m.M13), Row(m.M21, m.M22, m.M23)), Row(m.M31, m.M32, m.M33)));
            float bound = radius[mi] * scale;
            Remember(ref anchors[i], r, centre, bound);
            if (r.castShadows && r.mesh != PrimitiveMesh.Plane && color.a > 0.25f) AddShadow(frustum, centre, hx, hy, hz, slide, anchors[i].Root ?? r.transform);

            // A faded renderer keeps its shadow: the object is still there.
            color.a *= r.fade;
            if (!frustum.Intersects(centre, bound))
            {
                Culled++;
                continue;
            }
            float pixels = bound * pixelsAtOne / MathF.Max(Vector3.Dot(centre - eye, ahead), view.Near);
            if (pixels < MinimumPixels * 0.5f)
            {
                Culled++;
                continue;
            }
            Visible++;
            int li = mi * DetailLevels;
            if (round[mi]) li += DetailFor(RoundRadius(r.mesh, m) * pixels / bound);
            var mat = r.sharedMaterial;
            float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
            var list = color.a < 0.999f ? transparent[li] : det < 0f ? mirrored[li] : opaque[li];
            int o = list.Add();
            var d = list.Data;
            d[o] = m.M11; d[o + 1] = m.M21; d[o + 2] = m.M31; d[o + 3] = m.M41;
            d[o + 4] = m.M12; d[o + 5] = m.M22; d[o + 6] = m.M32; d[o + 7] = m.M42;
            d[o + 8] = m.M13; d[o + 9] = m.M23; d[o + 10] = m.M33; d[o + 11] = m.M43;
            var e = mat?.emission ?? default;
            d[o + 12] = Pack(color.r, e.r);
            d[o + 13] = Pack(color.g, e.g);
            d[o + 14] = Pack(color.b, e.b);
            d[o + 15] = Pack(color.a, mat is not null && mat.unlit ? 1f : 0f);
            if (list == transparent[li]) RememberDepth(li, list.Count - 1, Vector3.DistanceSquared(centre, view.CameraPosition));
        }
        for (int i = 0; i < transparent.Length; i++) SortFarToNear(i);
        MakeRoom(renderers);
    }

    // Renderers of each mesh, and of them those that cast shadows: counted once a second.
    readonly int[] ofMesh = new int[MeshCount];

    // The lists have room for every renderer of their mesh, so that they grow when renderers are made (a
    // spawn), not when the camera turns toward them in a battle.
    void MakeRoom(IReadOnlyList<MeshRenderer> renderers)
    {
        if ((frame & 63) != 1) return;
        Array.Clear(ofMesh);
        int casters = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((uint)r.mesh < MeshCount) ofMesh[(int)r.mesh]++;
            if (r.castShadows) casters++;
        }
        for (int m = 0; m < MeshCount; m++)
        {
            int levels = round[m] ? DetailLevels : 1;
            for (int d = 0; d < levels; d++) opaque[m * DetailLevels + d].EnsureCapacity(ofMesh[m]);
        }
        Shadows.EnsureCapacity(casters);
    }

    // True when the part's sphere, put where it last sat on its root (with room to move), is out of view
    // together with its shadow; the root's matrix is cheap and shared by all its parts.
    bool OffScreenOnItsRoot(ref Anchor a, MeshRenderer r, in Frustum frustum, Vector2 slide)
    {
        if (!ReferenceEquals(a.Renderer, r) || a.Root is null) return false;
        var t = r.transform;
        // All parts of one root are looked at again in the same frame, so that they share their ancestors' matrices.
        if (!ReferenceEquals(t.parent, a.Parent) || ((frame + a.Phase) & (RecheckFrames - 1)) == 0) return false;
        var c = Vector3.Transform(a.Offset, a.Root.localToWorldMatrix);
        float reach = a.Radius + DriftMargin;
        if (frustum.Intersects(c, reach)) return false;
        if (!r.castShadows) return true;
        float lift = MathF.Max(0f, c.Y) + reach;
        return !frustum.Intersects(new Vector3(c.X, 0f, c.Z), reach * 1.4f + slide.Length() * lift);
    }

    void Remember(ref Anchor a, MeshRenderer r, Vector3 centre, float bound)
    {
        var parent = r.transform.parent;
        a.Radius = bound;
        if (parent is null)
        {
            // A root's own matrix is cheap: nothing to save.
            a.Renderer = r;
            a.Root = null;
            return;
        }
        if (!ReferenceEquals(a.Renderer, r) || !ReferenceEquals(a.Parent, parent) || a.Root is null)
        {
            var root = parent;
            while (root.parent is not null) root = root.parent;
            a.Renderer = r;
            a.Parent = parent;
            a.Root = root;
            a.Phase = RuntimeHelpers.GetHashCode(root);
        }
        // A part in view is placed on its root again when it is due for a look, as one out of view is: the
        // place is then as fresh for the one as for the other, and the root's inverse is worked out once a look.
        else if (((frame + a.Phase) & (RecheckFrames - 1)) != 0) return;
        if (!ReferenceEquals(invertedRoot, a.Root) || invertedFrame != frame)
        {
            if (!Matrix4x4.Invert(a.Root.localToWorldMatrix, out rootInverse))
            {
                // A root scaled to nothing: look at the part in full every frame.
                a.Root = null;
                invertedRoot = null;
                return;
            }
            invertedRoot = a.Root;
            invertedFrame = frame;
        }
        a.Offset = Vector3.Transform(centre, rootInverse);
    }

    static float Row(float a, float b, float c) => a * a + b * b + c * c;

    /// <summary>
    /// The world radius of a round mesh's round section, which decides how many segments its outline needs:
    /// a sphere's largest radius, the radius round the long axis of a cylinder, capsule or cone (a thin spear
    /// shaft needs few segments however long it is).
    /// </summary>
    public static float RoundRadius(PrimitiveMesh mesh, in Matrix4x4 m)
    {
        float x = Row(m.M11, m.M12, m.M13), z = Row(m.M31, m.M32, m.M33);
        float across = mesh == PrimitiveMesh.Sphere ? MathF.Max(MathF.Max(x, z), Row(m.M21, m.M22, m.M23)) : MathF.Max(x, z);
        return 0.5f * MathF.Sqrt(across);
    }

    /// <summary>Two values in 0..1 at 12 bits each in one float: high * 4096 + low, exact below 2^24.</summary>
    public static float Pack(float high, float low)
    {
        int h = (int)MathF.Round(Math.Clamp(high, 0f, 1f) * 4095f);
        int l = (int)MathF.Round(Math.Clamp(low, 0f, 1f) * 4095f);
        return h * 4096 + l;
    }

    public static (float high, float low) Unpack(float packed)
    {
        float h = MathF.Floor(packed / 4096f);
        return (h / 4095f, (packed - h * 4096f) / 4095f);
    }

    /// <summary>Two shadows of one object become one while the disc round both is at most this many times the larger of them.</summary>
    public const float ShadowMergeGrowth = 1.5f;

    // The object whose shadow was added last, and where: its next parts darken the same disc.
    Transform? shadowRoot;
    int shadowAt = -1;

    void AddShadow(in Frustum frustum, Vector3 c, float hx, float hy, float hz, Vector2 slide, Transform root)
    {
        float bottom = c.Y - hy;
        if (bottom >= ShadowFadeHeight || c.Y + hy < -0.01f) return;
        float size = MathF.Max(hx, hz);
        float lift = MathF.Max(0f, c.Y);
        float x = c.X + slide.X * lift, z = c.Z + slide.Y * lift;
        if (size < 0.01f || !frustum.Intersects(new Vector3(x, 0f, z), size * 1.4f)) return;
        float alpha = ShadowStrength * (1f - MathF.Max(0f, bottom) / ShadowFadeHeight);
        float sx = hx * 1.25f + 0.08f, sz = hz * 1.25f + 0.08f;
        var d = Shadows.Data;
        if (ReferenceEquals(root, shadowRoot) && shadowAt >= 0 && Merge(d, shadowAt, x, z, sx, sz, alpha)) return;
        int o = Shadows.Add();
        d = Shadows.Data;
        d[o] = x; d[o + 1] = 0.02f; d[o + 2] = z; d[o + 3] = alpha;
        d[o + 4] = sx; d[o + 5] = sz; d[o + 6] = 0f; d[o + 7] = 0f;
        shadowRoot = root;
        shadowAt = o;
    }

    // The parts of a figure standing over one another (chest, head, hat) cast one shadow, not a stack of
    // discs each darker than the last; a part that reaches out (a spear, a wing) keeps its own.
    static bool Merge(float[] d, int o, float x, float z, float sx, float sz, float alpha)
    {
        float minX = MathF.Min(d[o] - d[o + 4], x - sx), maxX = MathF.Max(d[o] + d[o + 4], x + sx);
        float minZ = MathF.Min(d[o + 2] - d[o + 5], z - sz), maxZ = MathF.Max(d[o + 2] + d[o + 5], z + sz);
        float union = (maxX - minX) * (maxZ - minZ);
        float larger = 4f * MathF.Max(d[o + 4] * d[o + 5], sx * sz);
        if (union > ShadowMergeGrowth * larger) return false;
        d[o] = (minX + maxX) * 0.5f;
        d[o + 2] = (minZ + maxZ) * 0.5f;
        d[o + 3] = MathF.Max(d[o + 3], alpha);
        d[o + 4] = (maxX - minX) * 0.5f;
        d[o + 5] = (maxZ - minZ) * 0.5f;
        return true;
    }

    void RememberDepth(int mi, int index, float depth)
    {
        ref var arr = ref transparentDepth[mi];
        if (index >= arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[index] = depth;
    }

    // See-through instances are few; an insertion sort keeps them far to near without allocating.
    void SortFarToNear(int mi)
    {
        var list = transparent[mi];
        int n = list.Count;
        if (n < 2) return;
        var depth = transparentDepth[mi];
        var d = list.Data;
        Span<float> tmp = stackalloc float[InstanceFloats];
        for (int i = 1; i < n; i++)
        {
            float key = depth[i];
            if (depth[i - 1] >= key) continue;
            d.AsSpan(i * InstanceFloats, InstanceFloats).CopyTo(tmp);
            int j = i - 1;
            while (j >= 0 && depth[j] < key)
            {
                depth[j + 1] = depth[j];
                d.AsSpan(j * InstanceFloats, InstanceFloats).CopyTo(d.AsSpan((j + 1) * InstanceFloats));
                j--;
            }
            depth[j + 1] = key;
            tmp.CopyTo(d.AsSpan((j + 1) * InstanceFloats));
        }
    }
}
