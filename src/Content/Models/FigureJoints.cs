namespace Kestrune.Content;

/// <summary>The joints that the hero's and the soldiers' figures share, as their animations name them.</summary>
internal static class FigureJoints
{
    public const string Hips = "Hips";
    public const string LegL = "Hips/LegL";
    public const string LegR = "Hips/LegR";
    public const string Torso = "Hips/Torso";
    public const string Head = "Hips/Torso/Head";
    public const string ArmL = "Hips/Torso/ArmL";
    public const string ArmR = "Hips/Torso/ArmR";
}
