using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>Fades the game scene in when it starts (the tutorial's start will do this once it exists).</summary>
public sealed class SceneReveal : Behaviour
{
    protected override void Start() => Fade.Instance?.FadeOut(0.1f);
}
