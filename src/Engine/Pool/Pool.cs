using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Copies of templates taken from and returned to the running engine's pool.</summary>
public static class Pool
{
    static PoolSystem System => Runtime.Current.GetSystem<PoolSystem>();

    /// <summary>
    /// An active copy of <paramref name="template"/> at a world pose: a despawned copy of it when one waits
    /// (reactivated, so its OnEnable runs again), otherwise a new one.
    /// </summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        System.Spawn(template, position, rotation, parent);

    /// <summary>As <see cref="Spawn(GameObject, Vector3, Quaternion, Transform?)"/>, returning the copy's component matching <paramref name="template"/>.</summary>
    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        System.Spawn(template, position, rotation, parent);

    /// <summary>
    /// Deactivates a spawned copy and keeps it for reuse, after <paramref name="delay"/> seconds of game time.
    /// An object that did not come from the pool is destroyed instead.
    /// </summary>
    public static void Despawn(GameObject obj, float delay = 0f) => System.Despawn(obj, delay);

    /// <summary>True for a copy handed out by the pool and not despawned since.</summary>
    public static bool IsSpawned(GameObject obj) => System.IsSpawned(obj);
}
