using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Base of everything the scene owns (objects, components, data assets). A destroyed object
/// stays a valid C# reference, so liveness is tested with <see cref="IsDestroyed"/> or <see cref="Alive"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has actually been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy call until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public abstract string name { get; set; }

    /// <summary>Null-or-destroyed test, the engine's equivalent of a null check on a scene object.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static void Destroy(EngineObject? obj) => Runtime.Current.Destroy(obj, 0f);

    public static void Destroy(EngineObject? obj, float delay) => Runtime.Current.Destroy(obj, delay);

    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyImmediate(obj);

    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Current.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Runtime.Current.Clone(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Runtime.Current.Clone(original, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Runtime.Current.Clone(original, position, rotation, null, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Runtime.Current.Clone(original, position, rotation, parent, true);

    /// <summary>First component of the type on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this EngineObject? o) => o is not null && !o.IsDestroyed;
}

/// <summary>Marks a private field as editor data, copied with its template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state, not copied with its template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
