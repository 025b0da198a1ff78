namespace Kestrune.Content;

/// <summary>The hero, the camera rig and the on-screen stick.</summary>
internal static class HeroContent
{
    public static void Build(GameSceneParts scene)
    {
        _ = scene;
    }
}
