/*
 * Awake gives one static slot to the first live object, which survives scene loads and starts the
 * loader; a later one destroys its own game object.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The persistent start-up object: keeps itself across scene loads and starts the loader once.</summary>
public class GameInstance : Behaviour
{
    static readonly RuntimeLocal<GameInstance?> instance = new();

    [SerializeField] internal LoadMainScene? m_loader;

    internal bool m_initialized;

    internal static GameInstance? Current => instance.Value;

    protected override void Awake()
    {
        // A destroyed holder counts as none, so a new object can take the slot.
        if (!Alive(instance.Value))
        {
            // Skipped once Init has run, so the loader isn't started twice.
            if (!m_initialized) Init();
            instance.Value = this;
        }
        else if (instance.Value != this)
        {
            Destroy(gameObject);
            Debug.LogError("Two singletons at a time!", instance.Value!.gameObject);
        }
    }

    public void Init()
    {
        DontDestroyOnLoad(gameObject);
        m_initialized = true;
        m_loader?.LoadPlease();
    }
}
