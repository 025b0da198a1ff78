using Kestrune.Engine;

namespace Kestrune;

/// <summary>Base of a component the scene holds exactly one of, found on first use.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    // the running game's
    static readonly RuntimeLocal<T?> found = new();

    protected static T? instance
    {
        get => found.Value;
        set => found.Value = value;
    }

    /// <summary>The live instance, looked up again while there is none; logs and gives null when the scene has none.</summary>
    public static T? Instance
    {
        get
        {
            var i = instance;
            if (!EngineObject.Alive(i)) instance = i = EngineObject.FindObjectOfType<T>();
            if (i is null)
                Debug.LogError("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return i;
        }
    }
}
