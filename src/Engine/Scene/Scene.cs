namespace Kestrune.Engine;

/// <summary>A loaded scene: its build index and name.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public override string ToString() => name + " (" + buildIndex + ")";
}

/// <summary>The scenes of the build, loaded by index at the end of the frame.</summary>
public static class SceneManager
{
    static readonly RuntimeEvent<Action<Scene>> loaded = new("SceneManager.sceneLoaded");

    /// <summary>Raised after a scene has been built and its objects created and enabled, before any of them starts.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => loaded.Add(value);
        remove => loaded.Remove(value);
    }

    internal static void RaiseLoaded(Scene s) => loaded.Handlers?.Invoke(s);

    /// <summary>Replaces every object not kept across loads with the scene of this build index, at the end of the frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestSceneLoad(buildIndex);

    public static Scene? GetActiveScene() => Runtime.Current.ActiveScene;

    public static int sceneCountInBuildSettings => Runtime.Current.SceneCount;
}

/// <summary>Builds the objects of one scene, in authoring order.</summary>
public delegate void SceneBuilder();

/// <summary>
/// Builds the objects of one scene in parts, in authoring order: each item yielded ends a part. A load asked for
/// during a frame may spread the parts over frames (<see cref="Runtime.SceneLoadBudget"/>); nothing of the scene
/// wakes before the last part is built.
/// </summary>
public delegate System.Collections.IEnumerable SceneParts();
