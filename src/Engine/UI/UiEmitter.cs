using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Perspective of a camera onto a window, the same mapping as <see cref="Camera.WorldToScreenPoint"/>.</summary>
internal struct Projector
{
    public Matrix4x4 view;
    public float f, aspect, width, height, near, far;

    public static Projector From(Camera cam, float width, float height) => new()
    {
        view = cam.ViewMatrix(),
        f = 1f / MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad),
        aspect = width / MathF.Max(1f, height),
        width = width,
        height = height,
        near = MathF.Max(1e-3f, cam.nearClipPlane),
        far = MathF.Max(MathF.Max(1e-3f, cam.nearClipPlane) + 1f, cam.farClipPlane),
    };

    /// <summary>The depth a perspective projection gives a camera-space depth, in the window's range (0 near, 1 far).</summary>
    public readonly float WindowDepth(float depth)
    {
        float ndc = (far + near) / (far - near) - 2f * far * near / ((far - near) * MathF.Max(depth, 1e-4f));
        return Math.Clamp(ndc * 0.5f + 0.5f, 0f, 1f);
    }

    /// <summary>A point in camera space to window pixels (y down); false when it is not in front of the near plane.</summary>
    public readonly bool Project(Vector3 v, out Vector2 s)
    {
        if (!(v.Z >= near))
        {
            s = default;
            return false;
        }
        float nx = v.X * f / aspect / v.Z;
        float ny = v.Y * f / v.Z;
        s = new Vector2((nx * 0.5f + 0.5f) * width, (0.5f - ny * 0.5f) * height);
        return true;
    }

    /// <summary>Pixels per world unit at a camera-space depth.</summary>
    public readonly float PixelsPerUnit(float depth) => f * height * 0.5f / MathF.Max(depth, 1e-4f);
}

/// <summary>Maps a graphic's rectangle (origin at its lower-left corner, y up) onto the window and fills a draw list.</summary>
internal sealed class UiEmitter
{
    public readonly TriBuffer ScratchA = new();
    public readonly TriBuffer ScratchB = new();
    public UiDrawList List = null!;
    public ITextMeasurer Measurer = ApproximateTextMeasurer.Instance;
    public float PixelsPerUnit = 1f;

    bool world;
    Matrix3x2 screen;
    Matrix4x4 toView;
    Projector proj;

    public void SetScreen(Matrix3x2 localToWindow)
    {
        world = false;
        screen = localToWindow;
        PixelsPerUnit = MathF.Sqrt(MathF.Abs(localToWindow.GetDeterminant()));
    }

    public void SetWorld(Matrix4x4 localToView, in Projector p, Vector2 probe)
    {
        world = true;
        toView = localToView;
        proj = p;
        PixelsPerUnit = 1f;
        if (Map(probe, out var a) && Map(probe + Vector2.UnitX, out var b)) PixelsPerUnit = Vector2.Distance(a, b);
    }

    public bool Map(Vector2 p, out Vector2 s)
    {
        if (!world)
        {
            s = Vector2.Transform(p, screen);
            return true;
        }
        return proj.Project(Vector3.Transform(new Vector3(p, 0f), toView), out s);
    }

    public void EmitTriangles(TriBuffer b, Color multiply, bool depthTest = false)
    {
        var v = b.v;
        for (int i = 0; i < b.count; i++)
        {
            if (!depthTest)
            {
                if (!Map(v[3 * i], out var p0) || !Map(v[3 * i + 1], out var p1) || !Map(v[3 * i + 2], out var p2)) continue;
                List.AddTriangle(p0, p1, p2, b.c[i] * multiply);
                continue;
            }
            if (!MapWithDepth(v[3 * i], out var q0, out float d0) || !MapWithDepth(v[3 * i + 1], out var q1, out float d1) || !MapWithDepth(v[3 * i + 2], out var q2, out float d2)) continue;
            List.AddTriangle(q0, q1, q2, b.c[i] * multiply, true, new Vector3(d0, d1, d2));
        }
    }

    /// <summary>A world point of the rectangle to window pixels and its window depth.</summary>
    bool MapWithDepth(Vector2 p, out Vector2 s, out float depth)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), toView);
        depth = proj.WindowDepth(v.Z);
        return proj.Project(v, out s);
    }

    /// <summary>One line whose top-left corner is at <paramref name="topLeft"/> in the rectangle's space.</summary>
    public void EmitText(string s, int start, int length, Vector2 topLeft, float size, Color color)
    {
        if (!Map(topLeft, out var o)) return;
        if (!Map(topLeft + new Vector2(0f, -size), out var down) || !Map(topLeft + new Vector2(size, 0f), out var right)) return;
        float px = Vector2.Distance(o, down);
        var dx = right - o;
        float rot = dx.LengthSquared() > 1e-8f ? MathF.Atan2(dx.Y, dx.X) * Mathf.Rad2Deg : 0f;
        if (MathF.Abs(rot) < 0.01f) rot = 0f;
        List.AddText(s, start, length, o, px, rot, color);
    }
}
