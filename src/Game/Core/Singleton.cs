using Kestrune.Engine;

namespace Kestrune;

/// <summary>Base of a component the scene holds exactly one of, found on first use.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    protected static T? instance;

    /// <summary>The live instance, looked up again while there is none; logs and gives null when the scene has none.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineObject.Alive(instance)) instance = EngineObject.FindObjectOfType<T>();
            if (instance is null)
                Debug.LogError("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return instance;
        }
    }
}
