using Kestrune.Engine;

namespace Service;

/// <summary>
/// The services' root, kept across scene loads: the one way to the ad service, the analytics and the
/// rating prompt for the rest of the game. A second root, made by loading a scene that holds one,
/// destroys itself and leaves the first in place.
/// </summary>
public class GameService : Behaviour
{
    static readonly RuntimeLocal<GameService?> instance = new();

    /// <summary>The root in use; null until the first is made, or when it was destroyed.</summary>
    public static GameService? Instance => Alive(instance.Value) ? instance.Value : null;

    /// <summary>The ad service on the root or below it.</summary>
    public Ads? Ads { get; private set; }

    /// <summary>The analytics service on the root or below it.</summary>
    public Analytics? Analytics { get; private set; }

    /// <summary>The rating prompt on the root or below it.</summary>
    public Rate? Rate { get; private set; }

    protected override void Awake()
    {
        MakeServicePersistent();
        GetReferences();
    }

    public void MakeServicePersistent()
    {
        if (Instance is not null && instance.Value != this)
        {
            Destroy(gameObject);
            return;
        }
        instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    public void GetReferences()
    {
        Ads = GetComponentInChildren<Ads>();
        Analytics = GetComponentInChildren<Analytics>();
        Rate = GetComponentInChildren<Rate>();
    }
}
