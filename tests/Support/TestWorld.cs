/*
 * Starts capturing the log before it builds the runtime and loads scene 0, all in the constructor,
 * so a test begins with the scene loaded and then steps frames itself.
 */
using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>A fresh runtime with a one-scene build; quiet console.</summary>
public class TestWorld : IDisposable
{
    public Runtime Rt { get; }
    public LogCapture Log { get; }

    public TestWorld(Action? scene = null, int seed = 1234)
    {
        Debug.WriteToConsole = false;
        Log = Debug.Capture();
        Rt = new Runtime(new RuntimeOptions { Seed = seed });
        // With no scene action given, scene 0 still loads, empty.
        Rt.RegisterScene(0, "Test", () => scene?.Invoke());
        Rt.LoadSceneNow(0);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    public void Dispose()
    {
        Log.Dispose();
        Rt.Dispose();
    }
}
