using System.Collections;
using System.Diagnostics;

namespace Kestrune.Engine;

/// <summary>
/// The engine: the objects of the loaded scenes, their lifecycle, the systems and the frame loop.
/// <see cref="Step"/> advances one frame.
/// </summary>
/// <remarks>
/// The class is split by concern: this file holds start-up and scenes, Runtime.Current which runtime
/// the static surfaces reach and the state each runtime keeps for them, Runtime.Systems the systems
/// and their order, Runtime.Objects the object registry and look-ups, Runtime.Lifecycle the
/// components' lifecycle and destruction, and Runtime.Frame the frame itself.
/// </remarks>
public sealed partial class Runtime : IDisposable
{
    readonly Dictionary<int, (string name, SceneParts build)> scenes = new();

    /// <summary>The (sending type, name) pairs of required messages that found no receiver, said once each.</summary>
    internal readonly HashSet<(Type, string)> missingReceivers = new();
    int? pendingLoad;

    public Clock Clock { get; } = new();

    public RoutineRunner Routines { get; }

    public Invoker Invoker { get; }

    public SettingsStore Store { get; }

    public InputState Input { get; } = new();

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => scenes.Count;

    /// <summary>
    /// How long, in milliseconds, a frame may spend on a scene load asked for during a frame before it leaves the
    /// rest of the scene's parts to the frames after (at least one part a frame); 0, as by default, builds the whole
    /// scene in the frame that asked. A host that draws sets it, so that the switch does not stop one frame.
    /// </summary>
    public double SceneLoadBudget { get; set; }

    /// <summary>Whether a scene is being built over frames: the one before is gone and nothing of the new one is awake.</summary>
    public bool IsLoadingScene => building is not null;

    /// <summary>The platform's outputs this runtime's game talks to; silent unless the host sets them.</summary>
    public PlatformServices Services { get; set; }

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        // the random state goes on from the one in use, unless a seed is given
        random = options.Seed is int seed ? RandState.FromSeed(seed) : Rand.state;
        Services = options.Services ?? PlatformServices.Silent;
        MakeCurrent();
        using (new Entered(this))
        {
            Routines = new RoutineRunner(this);
            Invoker = new Invoker(this);
            Store = options.Store ?? SettingsStore.InMemory();
            RegisterSystems();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        try
        {
            using (new Entered(this)) Store.Flush();
        }
        finally
        {
            disposed = true;
            if (ambient.Value == this) ambient.Value = null;
        }
    }

    /// <summary>Adds a scene to the build under an index.</summary>
    public void RegisterScene(int buildIndex, string name, SceneBuilder build)
    {
        ArgumentNullException.ThrowIfNull(build);
        scenes[buildIndex] = (name, () => InOnePart(build));
    }

    /// <summary>Adds a scene built in parts to the build under an index.</summary>
    public void RegisterScene(int buildIndex, string name, SceneParts build) => scenes[buildIndex] = (name, build);

    static System.Collections.IEnumerable InOnePart(SceneBuilder build)
    {
        build();
        yield break;
    }

    internal void RequestSceneLoad(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Debug.LogError("Scene with build index " + buildIndex + " couldn't be loaded because it has not been added to the build.");
            return;
        }
        pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene at once (start-up and tests). During a frame use <see cref="SceneManager.LoadScene"/>.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException("no scene with build index " + buildIndex, nameof(buildIndex));
        using (new Entered(this)) LoadScene(buildIndex, entry.name, entry.build, 0);
    }

    // A load asked for during the frame, within the frame's budget.
    void LoadRequested(int buildIndex)
    {
        var entry = scenes[buildIndex];
        LoadScene(buildIndex, entry.name, entry.build, SceneLoadBudget);
    }

    IEnumerator? building;
    Scene? buildingScene;
    bool partsDone;

    void LoadScene(int buildIndex, string name, SceneParts build, double budget)
    {
        // a scene still being built is finished first, as if it had been built at once
        if (building is not null) BuildParts(0);
        pendingLoad = null;
        UnloadScene();
        var scene = new Scene(buildIndex, name);
        ActiveScene = scene;
        deferDepth++;
        buildingScene = scene;
        try
        {
            building = build().GetEnumerator();
        }
        catch
        {
            deferDepth--;
            buildingScene = null;
            throw;
        }
        BuildParts(budget);
    }

    // Builds parts of the scene under construction until the budget (ms; 0 for all) is spent, and wakes it once its
    // last part is built: in a frame of its own when the budget is spread over frames, as the waking is a part too.
    void BuildParts(double budget)
    {
        var parts = building!;
        if (!partsDone)
        {
            long start = Stopwatch.GetTimestamp();
            bool more;
            try
            {
                do more = parts.MoveNext();
                while (more && (budget <= 0 || Stopwatch.GetElapsedTime(start).TotalMilliseconds < budget));
            }
            catch
            {
                building = null;
                buildingScene = null;
                deferDepth--;
                (parts as IDisposable)?.Dispose();
                throw;
            }
            if (more) return;
            partsDone = true;
            if (budget > 0) return;
        }
        (parts as IDisposable)?.Dispose();
        var scene = buildingScene!;
        building = null;
        buildingScene = null;
        partsDone = false;
        deferDepth--;
        scene.isLoaded = true;
        Clock.levelLoadTime = Clock.time;
        // the next frame's length is mostly this load's: it does not catch up in fixed steps
        Clock.afterLoad = true;
        FlushDeferred();
        SceneManager.RaiseLoaded(scene);
    }

    void UnloadScene()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloading();
        if (ActiveScene is not null) ActiveScene.isLoaded = false;
        // Destroy every root object that is not kept.
        var roots = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed || go.transform.parent is not null) continue;
            if (!go.keptAcrossLoads) roots.Add(go);
        }
        foreach (var go in roots) DestroyNow(go);
        objects.Compact();
    }
}
