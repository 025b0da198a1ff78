using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

/// <summary>A fresh runtime with one scene built from a delegate, and its render world; quiet console.</summary>
public sealed class Scene(Action build) : TestWorld(build, seed: 1)
{
    public RenderWorld World => Rt.GetSystem<RenderWorld>();
}
