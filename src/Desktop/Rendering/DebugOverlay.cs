/*
 * Shows the active scene's name with a smoothed frame rate under it, each over a dark offset copy.
 * Prepare takes both values from the frame's context and Draw lays them out, so Prepare runs
 * first.
 */
using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>The active scene's name and the frame rate in the top-left corner (F3 hides it).</summary>
public sealed class DebugOverlay : IOverlayPass
{
    readonly char[] line = new char[32];
    float smoothedFps;
    string name = "";

    public int Order => 1000;

    public bool Visible { get; set; } = true;

    /// <summary>
    /// The rate is updated while hidden too, so it is current as soon as F3 shows it.
    /// </summary>
    public void Prepare(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Visible = !Visible;
        name = context.Runtime.ActiveScene?.name ?? "";
        float dt = context.DeltaTime;
        if (dt > 0f)
        {
            float fps = 1f / dt;
            // The first rate is taken whole; later ones close 5% of the gap, so one frame at 30
            // after a steady 60 gives 58.5.
            smoothedFps = smoothedFps <= 0f ? fps : smoothedFps + (fps - smoothedFps) * 0.05f;
        }
    }

    public void Draw(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!Visible) return;
        var fonts = context.Fonts;
        float size = MathF.Max(16f, context.Height / 40f);
        var pos = new Vector2(12f, 10f);
        var shadowCol = new Color(0, 0, 0, 140);
        fonts.Draw(name, pos + new Vector2(1.5f, 1.5f), size, shadowCol);
        fonts.Draw(name, pos, size, Color.White);
        int n = FormatFps(line, smoothedFps);
        var fpsPos = pos + new Vector2(0f, size * 1.15f);
        fonts.Draw(line.AsSpan(0, n), fpsPos + new Vector2(1.5f, 1.5f), size * 0.75f, shadowCol);
        fonts.Draw(line.AsSpan(0, n), fpsPos, size * 0.75f, new Color(255, 240, 200, 255));
    }

    static int FormatFps(Span<char> dst, float fps)
    {
        // The clamp keeps the number to five digits, so with the four characters of " fps" at most
        // 9 of the buffer's 32 are used.
        int value = (int)MathF.Round(Math.Clamp(fps, 0f, 99999f));
        value.TryFormat(dst, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        " fps".AsSpan().CopyTo(dst[n..]);
        return n + 4;
    }
}
