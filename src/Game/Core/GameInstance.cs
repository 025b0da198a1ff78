/*
 * The first live instance to wake runs Init and takes the static slot; a later copy destroys its
 * own object without starting its loader.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The persistent start-up object: keeps itself across scene loads and starts the loader once.</summary>
public class GameInstance : Behaviour
{
    static GameInstance? instance;

    [SerializeField] internal LoadMainScene? m_loader;

    internal bool m_initialized;

    internal static GameInstance? Current => instance;

    protected override void Awake()
    {
        // The slot is never cleared, so liveness decides whether a successor may claim it.
        if (!Alive(instance))
        {
            if (!m_initialized) Init();
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(gameObject);
            Debug.LogError("Two singletons at a time!", instance!.gameObject);
        }
    }

    /// <summary>
    /// Awake checks m_initialized beforehand, because each call here invokes an assigned loader
    /// again.
    /// </summary>
    public void Init()
    {
        DontDestroyOnLoad(gameObject);
        m_initialized = true;
        m_loader?.LoadPlease();
    }
}
