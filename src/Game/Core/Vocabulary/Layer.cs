namespace Kestrune;

/// <summary>The physics layers of the scene. Layers 3 and 11 and above carry no name.</summary>
public static class Layer
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int Objects = 8;
    public const int Ground = 9;
    public const int Disable = 10;

    /// <summary>The single-bit mask of each layer (1 shifted left by the layer).</summary>
    public static class Mask
    {
        public const int Default = 1 << Layer.Default;
        public const int TransparentFX = 1 << Layer.TransparentFX;
        public const int IgnoreRaycast = 1 << Layer.IgnoreRaycast;
        public const int Water = 1 << Layer.Water;
        public const int UI = 1 << Layer.UI;
        public const int Player = 1 << Layer.Player;
        public const int Enemy = 1 << Layer.Enemy;
        public const int Objects = 1 << Layer.Objects;
        public const int Ground = 1 << Layer.Ground;
        public const int Disable = 1 << Layer.Disable;
    }
}
