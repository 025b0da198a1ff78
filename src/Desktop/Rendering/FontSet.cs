using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The UI's typeface at the sizes asked for: a system TrueType font when one is found (DejaVu Sans),
/// Raylib's own bitmap font otherwise. Sizes are rounded up to a few steps and loaded on first use, with
/// the Latin letters, digits and common punctuation. Drawing and measuring allocate nothing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    static readonly int[] Steps = [10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 72, 96, 128];

    static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu-sans/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    readonly Font?[] loaded = new Font?[Steps.Length];
    readonly int[] codepoints;
    int[] textBuffer = new int[256];
    bool disposed;

    FontSet(string? path)
    {
        FilePath = path;
        codepoints = LatinCodepoints();
    }

    /// <summary>The TrueType file in use, or null when the built-in font is used.</summary>
    public string? FilePath { get; }

    public bool IsTrueType => FilePath is not null;

    /// <summary>Finds a system font; call after the window is open.</summary>
    public static FontSet LoadSystem() => new(FindSystemFont());

    /// <summary>Uses this font file, or the built-in font when it is null or missing.</summary>
    public static FontSet Load(string? path) => new(path is not null && File.Exists(path) ? path : null);

    public static string? FindSystemFont()
    {
        foreach (var p in KnownPaths)
        {
            if (File.Exists(p)) return p;
        }
        return AskFontConfig();
    }

    static string? AskFontConfig()
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", "DejaVu Sans:style=Book"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var proc = Process.Start(psi);
            if (proc is null) return null;
            string file = proc.StandardOutput.ReadToEnd().Trim();
            if (!proc.WaitForExit(3000)) return null;
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the usual typographic marks.</summary>
    static int[] LatinCodepoints()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7]);
        return list.ToArray();
    }

    static int StepIndex(float size)
    {
        for (int i = 0; i < Steps.Length; i++)
        {
            if (Steps[i] >= size) return i;
        }
        return Steps.Length - 1;
    }

    /// <summary>The font loaded nearest above this pixel size (drawn scaled to the exact size).</summary>
    public Font Get(float size)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int i = StepIndex(size);
        if (loaded[i] is Font f) return f;
        Font font;
        if (FilePath is null) font = Raylib.GetFontDefault();
        else
        {
            fixed (int* cp = codepoints)
            {
                var pathBytes = Encoding.UTF8.GetBytes(FilePath + "\0");
                // Raylib warns about every glyph taller than the size (accented capitals); that is expected.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                fixed (byte* pp = pathBytes) font = Raylib.LoadFontEx((sbyte*)pp, Steps[i], cp, codepoints.Length);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (font.Texture.Id == 0 || font.GlyphCount == 0) font = Raylib.GetFontDefault();
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        loaded[i] = font;
        return font;
    }

    /// <summary>Draws one or more lines of text with its top-left corner at <paramref name="position"/> (pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, float spacing = 0f)
    {
        if (text.IsEmpty || size <= 0f) return;
        var font = Get(size);
        int n = ToCodepoints(text);
        fixed (int* p = textBuffer) Raylib.DrawTextCodepoints(font, p, n, position, size, Spacing(size, spacing), color);
    }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        if (text.IsEmpty || size <= 0f) return Vector2.Zero;
        var font = Get(size);
        float scale = size / font.BaseSize;
        float space = Spacing(size, spacing);
        int n = ToCodepoints(text);
        float width = 0f, line = 0f;
        int lines = 1, inLine = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = textBuffer[i];
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                inLine = 0;
                lines++;
                continue;
            }
            int g = Raylib.GetGlyphIndex(font, cp);
            float adv = font.Glyphs[g].AdvanceX;
            if (adv == 0f) adv = font.Recs[g].Width;
            if (inLine > 0) line += space;
            line += adv * scale;
            inLine++;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, size * lines);
    }

    // Raylib's built-in font is tiny: its glyphs want a little spacing when scaled.
    float Spacing(float size, float spacing) => FilePath is null ? spacing + size / 10f : spacing;

    int ToCodepoints(ReadOnlySpan<char> text)
    {
        if (textBuffer.Length < text.Length) textBuffer = new int[Math.Max(text.Length, textBuffer.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                textBuffer[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else textBuffer[n++] = c;
        }
        return n;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (FilePath is null) return;
        var def = Raylib.GetFontDefault();
        for (int i = 0; i < loaded.Length; i++)
        {
            if (loaded[i] is Font f && f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
            loaded[i] = null;
        }
    }
}
