namespace Kestrune.Content;

/// <summary>The building plots of both bases.</summary>
internal static class BaseContent
{
    public static void Build(GameSceneParts scene)
    {
        _ = scene;
    }
}
