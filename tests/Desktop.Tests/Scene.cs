using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

/// <summary>A fresh runtime with one scene built from a delegate; quiet console.</summary>
public sealed class Scene : IDisposable
{
    public Runtime Rt { get; }

    public LogCapture Log { get; }

    public Scene(Action build)
    {
        Debug.WriteToConsole = false;
        Log = Debug.Capture();
        Rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Rt.RegisterScene(0, "Test", () => build());
        Rt.LoadSceneNow(0);
    }

    public RenderWorld World => Rt.GetSystem<RenderWorld>();

    public void Dispose()
    {
        Log.Dispose();
        Rt.Dispose();
    }
}
