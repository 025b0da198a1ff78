namespace Kestrune.Content;

/// <summary>The counters, floating numbers, health bars and banners of the screen.</summary>
internal static class HudContent
{
    public static void Build(GameSceneParts scene)
    {
        _ = scene;
    }
}
