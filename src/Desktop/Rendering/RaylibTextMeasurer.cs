using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>Character widths of a loaded Raylib font, the same pen steps the renderer draws with.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    readonly Font font;
    readonly float[] ascii = new float[256];
    readonly float baseSize;
    readonly float spacingPerSize;

    public RaylibTextMeasurer(Font font)
    {
        this.font = font;
        baseSize = MathF.Max(1f, font.BaseSize);
        // Bitmap fonts without advances (Raylib's own) need the gap that DrawTextEx would add.
        spacingPerSize = Raylib.GetGlyphInfo(font, 'A').AdvanceX == 0 ? 0.1f : 0f;
        for (int c = 0; c < ascii.Length; c++) ascii[c] = Measure(c);
    }

    internal bool IsFor(Font f) => f.Texture.Id == font.Texture.Id && f.BaseSize == font.BaseSize && f.GlyphCount == font.GlyphCount;

    float Measure(int codepoint)
    {
        if (codepoint == '\n' || codepoint == '\r') return 0f;
        var g = Raylib.GetGlyphInfo(font, codepoint);
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return adv / baseSize;
    }

    public float Advance(char c, float fontSize)
    {
        float em = c < ascii.Length ? ascii[c] : Measure(c);
        if (em == 0f) return 0f;
        return em * fontSize + spacingPerSize * fontSize;
    }

    public float LineHeight(float fontSize) => 1.15f * fontSize;
}
