using System.Numerics;

namespace Kestrune.Engine;

public enum UiCommandKind
{
    /// <summary>Triangles <see cref="UiCommand.first"/> .. first + count of the list.</summary>
    Triangles = 0,

    /// <summary>One line of text: characters textStart .. textStart + textLength of <see cref="UiCommand.text"/>.</summary>
    Text = 1,

    /// <summary>World sprites of plain shapes <see cref="UiCommand.first"/> .. first + count of <see cref="UiDrawList.Quads"/>, drawn as instances in the 3D view.</summary>
    Quads = 2,
}

/// <summary>
/// A world sprite of a plain shape (rectangle, rounded rectangle, circle, ring) placed in the world,
/// for the host to draw as one instance of a quad: the shape is cut out of the quad where it is drawn.
/// </summary>
public struct WorldQuad
{
    /// <summary>The world point of the sprite's lower-left corner.</summary>
    public Vector3 origin;

    /// <summary>World vectors from that corner to the lower-right and to the upper-left corner.</summary>
    public Vector3 right, up;

    /// <summary>The sprite's size in its own units (corner radii are in these units).</summary>
    public Vector2 size;

    public SpriteShape shape;
    public float cornerRadius;
    public float ringThickness;

    /// <summary>Shown part, swept round the centre from the top (1 is whole).</summary>
    public float arc;

    public bool arcClockwise;
    public Color color;
}

/// <summary>One drawing step. Positions are window pixels with y growing downward.</summary>
public struct UiCommand
{
    public UiCommandKind kind;
    public int first, count;
    public string? text;
    public int textStart, textLength;

    /// <summary>Top-left corner of the text line.</summary>
    public Vector2 origin;

    /// <summary>Glyph height in pixels.</summary>
    public float fontSize;

    /// <summary>Clockwise degrees about the origin.</summary>
    public float rotation;

    public Color color;

    /// <summary>Drawn behind what stands in front of it in the 3D scene (quads, and triangles with <see cref="UiDrawList.Depths"/>); else over the scene.</summary>
    public bool depthTest;
}

/// <summary>
/// What to draw, in order: coloured triangles (counter-clockwise on the screen, y down) and lines of
/// text laid out with the runtime's text measurer. Rebuilt each frame into the same buffers.
/// </summary>
public sealed class UiDrawList
{
    Vector2[] vertices = new Vector2[3 * 1024];
    float[] depths = new float[3 * 1024];
    Color[] colors = new Color[1024];
    UiCommand[] commands = new UiCommand[256];
    WorldQuad[] quads = new WorldQuad[256];
    int triangleCount, commandCount, quadCount;

    public int TriangleCount => triangleCount;

    public int CommandCount => commandCount;

    public int QuadCount => quadCount;

    /// <summary>Three points per triangle.</summary>
    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, 3 * triangleCount);

    /// <summary>Per point of a depth-tested triangle: its depth in the window's depth range (0 at the near plane, 1 at the far one).</summary>
    public ReadOnlySpan<float> Depths => depths.AsSpan(0, 3 * triangleCount);

    public ReadOnlySpan<WorldQuad> Quads => quads.AsSpan(0, quadCount);

    public ReadOnlySpan<Color> TriangleColors => colors.AsSpan(0, triangleCount);

    public ReadOnlySpan<UiCommand> Commands => commands.AsSpan(0, commandCount);

    public void Clear()
    {
        triangleCount = 0;
        commandCount = 0;
        quadCount = 0;
    }

    internal void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => AddTriangle(a, b, c, color, false, default);

    /// <summary>A triangle; with <paramref name="depthTest"/>, <paramref name="depth"/> holds the window depth of its three points.</summary>
    internal void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color, bool depthTest, Vector3 depth)
    {
        if (!(color.a > 0.001f)) return;
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f || float.IsNaN(cross)) return;
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (depth.Y, depth.Z) = (depth.Z, depth.Y);
        }
        if (triangleCount == colors.Length)
        {
            Array.Resize(ref colors, colors.Length * 2);
            Array.Resize(ref vertices, vertices.Length * 2);
            Array.Resize(ref depths, depths.Length * 2);
        }
        int i = 3 * triangleCount;
        vertices[i] = a; vertices[i + 1] = b; vertices[i + 2] = c;
        depths[i] = depth.X; depths[i + 1] = depth.Y; depths[i + 2] = depth.Z;
        colors[triangleCount] = color;
        Append(UiCommandKind.Triangles, triangleCount, depthTest);
        triangleCount++;
    }

    /// <summary>A world sprite of a plain shape; consecutive ones of the same depth mode make one command.</summary>
    internal void AddQuad(in WorldQuad q, bool depthTest)
    {
        if (!(q.color.a > 0.001f)) return;
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[quadCount] = q;
        Append(UiCommandKind.Quads, quadCount, depthTest);
        quadCount++;
    }

    // One more item (triangle or quad) at index: it joins the last command when that is of its kind and depth mode.
    void Append(UiCommandKind kind, int index, bool depthTest)
    {
        if (commandCount > 0 && commands[commandCount - 1].kind == kind && commands[commandCount - 1].depthTest == depthTest)
        {
            commands[commandCount - 1].count++;
            return;
        }
        ref var cmd = ref NewCommand();
        cmd.kind = kind;
        cmd.first = index;
        cmd.count = 1;
        cmd.depthTest = depthTest;
    }

    internal void AddText(string text, int start, int length, Vector2 origin, float fontSize, float rotation, Color color)
    {
        if (length <= 0 || !(fontSize > 0.5f) || !(color.a > 0.001f)) return;
        ref var cmd = ref NewCommand();
        cmd.kind = UiCommandKind.Text;
        cmd.text = text;
        cmd.textStart = start;
        cmd.textLength = length;
        cmd.origin = origin;
        cmd.fontSize = fontSize;
        cmd.rotation = rotation;
        cmd.color = color;
    }

    ref UiCommand NewCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[commandCount++];
        c = default;
        return ref c;
    }

    /// <summary>The text of a text command (allocates; for checks).</summary>
    public static string TextOf(in UiCommand c) => c.text is null ? "" : c.text.Substring(c.textStart, c.textLength);
}
