using System.Numerics;

namespace Kestrune.Engine;

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Widths of characters in a font, so that text can be laid out without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the character at this glyph height.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Distance between the tops of two lines at this glyph height.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Character widths of a typical sans-serif face, for layout without a real font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(char c, float fontSize)
    {
        float em = c switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' or 'I' => 0.26f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' => 0.82f,
            'M' or 'W' => 0.9f,
            >= '0' and <= '9' => 0.56f,
            >= 'A' and <= 'Z' => 0.66f,
            '\n' or '\r' => 0f,
            _ => 0.54f,
        };
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => 1.15f * fontSize;
}

/// <summary>Lines of a laid-out text: where each starts, how many characters, how wide.</summary>
internal sealed class TextLines
{
    public int[] start = new int[4];
    public int[] length = new int[4];
    public float[] width = new float[4];
    public int count;

    void Push(string s, int from, int len, float w, float spaceWidth)
    {
        while (len > 0 && s[from + len - 1] == ' ')
        {
            len--;
            w -= spaceWidth;
        }
        while (len > 0 && s[from + len - 1] == '\r') len--;
        if (count == start.Length)
        {
            Array.Resize(ref start, count * 2);
            Array.Resize(ref length, count * 2);
            Array.Resize(ref width, count * 2);
        }
        start[count] = from;
        length[count] = len;
        width[count] = MathF.Max(0f, w);
        count++;
    }

    /// <summary>Breaks at line feeds and, with a finite width, between words (inside a word only when it alone is too wide).</summary>
    public void Break(string s, float size, float maxWidth, ITextMeasurer m)
    {
        count = 0;
        if (s.Length == 0) return;
        float space = m.Advance(' ', size);
        int lineStart = 0;
        int lastSpace = -1;
        float w = 0f, widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                Push(s, lineStart, i - lineStart, w, space);
                lineStart = i + 1;
                w = 0f;
                lastSpace = -1;
                continue;
            }
            float cw = m.Advance(ch, size);
            if (w + cw > maxWidth + 1e-3f && i > lineStart)
            {
                if (ch == ' ')
                {
                    Push(s, lineStart, i - lineStart, w, space);
                    lineStart = i + 1;
                    w = 0f;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace >= lineStart)
                {
                    Push(s, lineStart, lastSpace - lineStart, widthAtSpace, 0f);
                    lineStart = lastSpace + 1;
                    w = 0f;
                    for (int j = lineStart; j < i; j++) w += m.Advance(s[j], size);
                    lastSpace = -1;
                }
                else
                {
                    Push(s, lineStart, i - lineStart, w, space);
                    lineStart = i;
                    w = 0f;
                }
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = w;
            }
            w += cw;
        }
        Push(s, lineStart, s.Length - lineStart, w, space);
    }

    public float MaxWidth()
    {
        float w = 0f;
        for (int i = 0; i < count; i++) w = MathF.Max(w, width[i]);
        return w;
    }
}

/// <summary>A text label in its rectangle: size, colour, alignment, word wrap, optional best fit.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string value = "";

    /// <summary>Glyph height in canvas units (the largest size under best fit is <see cref="maxSize"/>).</summary>
    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise only at line feeds.</summary>
    public bool wrap = true;

    /// <summary>Picks the largest size from <see cref="maxSize"/> down to <see cref="minSize"/> at which the text fits.</summary>
    public bool bestFit;

    public float minSize = 10f;
    public float maxSize = 40f;

    /// <summary>Multiplier of the line height.</summary>
    public float lineSpacing = 1f;

    readonly TextLines lines = new();
    string? laidText;
    float laidW = float.NaN, laidH = float.NaN, laidFont, laidMin, laidMax, laidSpacing;
    bool laidWrap, laidBest;
    ITextMeasurer? laidMeasurer;
    float laidSize;

    public Text() => raycastTarget = false;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Width of the text on one line per line feed, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer;
            var tmp = new TextLines();
            tmp.Break(value, fontSize, float.PositiveInfinity, m);
            return tmp.MaxWidth();
        }
    }

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var m = Measurer;
            var r = rectTransform.rect;
            var tmp = new TextLines();
            tmp.Break(value, fontSize, wrap ? r.width : float.PositiveInfinity, m);
            return tmp.count * m.LineHeight(fontSize) * lineSpacing;
        }
    }

    /// <summary>The size the text is drawn at in a rectangle of this size (after best fit).</summary>
    public float ResolvedFontSize(Vector2 size)
    {
        Layout(size, Measurer);
        return laidSize;
    }

    /// <summary>How many lines the text takes in a rectangle of this size.</summary>
    public int LineCount(Vector2 size)
    {
        Layout(size, Measurer);
        return lines.count;
    }

    ITextMeasurer Measurer => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    void Layout(Vector2 size, ITextMeasurer m)
    {
        if (ReferenceEquals(laidText, value) && laidW == size.X && laidH == size.Y && laidFont == fontSize && laidWrap == wrap
            && laidBest == bestFit && laidMin == minSize && laidMax == maxSize && laidSpacing == lineSpacing && ReferenceEquals(laidMeasurer, m))
        {
            return;
        }
        laidText = value; laidW = size.X; laidH = size.Y; laidFont = fontSize; laidWrap = wrap;
        laidBest = bestFit; laidMin = minSize; laidMax = maxSize; laidSpacing = lineSpacing; laidMeasurer = m;
        float maxW = wrap ? size.X : float.PositiveInfinity;
        if (!bestFit)
        {
            laidSize = fontSize;
            lines.Break(value, fontSize, maxW, m);
            return;
        }
        float lo = MathF.Max(1f, MathF.Min(minSize, maxSize));
        float s = MathF.Max(lo, maxSize);
        while (true)
        {
            lines.Break(value, s, maxW, m);
            bool fits = lines.count * m.LineHeight(s) * lineSpacing <= size.Y + 1e-3f && lines.MaxWidth() <= size.X + 1e-3f;
            if (fits || s <= lo) break;
            s = MathF.Max(lo, s - 1f);
        }
        laidSize = s;
    }

    internal override void Emit(UiEmitter e, Vector2 size, Color multiply)
    {
        if (value.Length == 0) return;
        var c = color * tint * multiply;
        if (!(c.a > 0.001f)) return;
        var m = e.Measurer;
        Layout(size, m);
        float lineH = m.LineHeight(laidSize) * lineSpacing;
        float block = lines.count * lineH;
        int row = (int)alignment / 3;
        int col = (int)alignment % 3;
        float top = row switch
        {
            0 => size.Y,
            1 => (size.Y + block) * 0.5f,
            _ => block,
        };
        float pad = (lineH - laidSize) * 0.5f;
        for (int i = 0; i < lines.count; i++)
        {
            float lw = lines.width[i];
            float x = col switch
            {
                0 => 0f,
                1 => (size.X - lw) * 0.5f,
                _ => size.X - lw,
            };
            float y = top - i * lineH - pad;
            e.EmitText(value, lines.start[i], lines.length[i], new Vector2(x, y), laidSize, c);
        }
    }
}
