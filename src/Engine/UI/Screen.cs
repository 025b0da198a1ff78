namespace Kestrune.Engine;

/// <summary>Size of the window in pixels, as the host reports it through the input state.</summary>
public static class Screen
{
    public static int width => (int)MathF.Round(Size.X);

    public static int height => (int)MathF.Round(Size.Y);

    internal static System.Numerics.Vector2 Size => Runtime.CurrentOrNull?.Input.ScreenSize ?? new System.Numerics.Vector2(540, 960);
}
