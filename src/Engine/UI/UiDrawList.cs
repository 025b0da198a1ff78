using System.Numerics;

namespace Kestrune.Engine;

public enum UiCommandKind
{
    /// <summary>Triangles <see cref="UiCommand.first"/> .. first + count of the list.</summary>
    Triangles = 0,

    /// <summary>One line of text: characters textStart .. textStart + textLength of <see cref="UiCommand.text"/>.</summary>
    Text = 1,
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
}

/// <summary>
/// What to draw, in order: coloured triangles (counter-clockwise on the screen, y down) and lines of
/// text laid out with the runtime's text measurer. Rebuilt each frame into the same buffers.
/// </summary>
public sealed class UiDrawList
{
    Vector2[] vertices = new Vector2[3 * 1024];
    Color[] colors = new Color[1024];
    UiCommand[] commands = new UiCommand[256];
    int triangleCount, commandCount;

    public int TriangleCount => triangleCount;

    public int CommandCount => commandCount;

    /// <summary>Three points per triangle.</summary>
    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, 3 * triangleCount);

    public ReadOnlySpan<Color> TriangleColors => colors.AsSpan(0, triangleCount);

    public ReadOnlySpan<UiCommand> Commands => commands.AsSpan(0, commandCount);

    public void Clear()
    {
        triangleCount = 0;
        commandCount = 0;
    }

    internal void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!(color.a > 0.001f)) return;
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f || float.IsNaN(cross)) return;
        if (cross > 0f) (b, c) = (c, b);
        if (triangleCount == colors.Length)
        {
            Array.Resize(ref colors, colors.Length * 2);
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        int i = 3 * triangleCount;
        vertices[i] = a; vertices[i + 1] = b; vertices[i + 2] = c;
        colors[triangleCount] = color;
        if (commandCount > 0 && commands[commandCount - 1].kind == UiCommandKind.Triangles)
        {
            commands[commandCount - 1].count++;
        }
        else
        {
            ref var cmd = ref NewCommand();
            cmd.kind = UiCommandKind.Triangles;
            cmd.first = triangleCount;
            cmd.count = 1;
        }
        triangleCount++;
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
