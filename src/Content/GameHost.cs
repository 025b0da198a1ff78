using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The game, booted the same way everywhere: a runtime with the game's content and the host's
/// platform services, stepped a frame at a time. The desktop runs it in its window; tests and
/// benchmarks make it with silent or scripted services. A bad tuning file throws
/// <see cref="ContentDataException"/> from the constructor.
/// </summary>
public sealed class GameHost : IDisposable
{
    bool disposed;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Runtime = new Runtime(new RuntimeOptions { Store = options.Store, Seed = options.Seed, Services = options.Services });
        try
        {
            SaveCheck.Run(Runtime.Store);
            if (options.Audio is IAudioOutput audio) Runtime.GetSystem<AudioSystem>().Output = audio;
            GameContent.Register(Runtime, options.ContentDirectory);
        }
        catch
        {
            Runtime.Dispose();
            throw;
        }
    }

    public Runtime Runtime { get; }

    /// <summary>Opens the start-up scene, as the program does at launch; the game scene follows two seconds later.</summary>
    public GameHost Boot()
    {
        GameContent.Boot(Runtime);
        return this;
    }

    /// <summary>Loads the game scene at once, as a restart does, and runs its first frame.</summary>
    public GameHost LoadGame(float dt = 1f / 60f)
    {
        Runtime.LoadSceneNow(GameContent.GameSceneIndex);
        Runtime.Step(dt);
        return this;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt) => Runtime.Step(dt);

    /// <summary>Saves and destroys every object (so components let go of the game's events); the game's state goes with its runtime.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.MakeCurrent();
        Runtime.Store.Flush();
        var roots = new List<GameObject>();
        Runtime.GetRootObjects(roots);
        // Last made, first gone: the managers outlive what calls them on the way out.
        for (int i = roots.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(roots[i]);
        Runtime.Dispose();
    }
}
