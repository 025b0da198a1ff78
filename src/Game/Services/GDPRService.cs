using Kestrune;
using Kestrune.Engine;

namespace Service;

/// <summary>
/// Asks for consent to the privacy policy once the ad SDK reports that it is initialised, at every start
/// of the game until the player accepts. Kept across scene loads; a second copy destroys itself. The SDK's
/// notice may come on any thread: it is taken up in the frame update, on the main thread.
/// </summary>
public class GDPRService : Behaviour
{
    static readonly RuntimeLocal<GDPRService?> instance = new();

    /// <summary>The saved key of the consent flag: 1 once accepted.</summary>
    public static string PRIVACY_POLICY = SaveKeys.PrivacyPolicy;

    public PrivacyPolicyUI? privacyPolicyUI;

    [RuntimeState] public bool isConsentDialogShown;

    IAdMediation? sdk;
    Action? initialized;
    int notices;

    public static GDPRService? Instance => Alive(instance.Value) ? instance.Value : null;

    protected override void Awake()
    {
        if (Instance is not null && instance.Value != this)
        {
            Destroy(gameObject);
            return;
        }
        instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        if (instance.Value != this) return;
        sdk = Platform.Ads;
        sdk.Initialized += initialized ??= () => Interlocked.Increment(ref notices);
    }

    protected override void OnDisable()
    {
        if (sdk is not null) sdk.Initialized -= initialized;
        sdk = null;
    }

    protected override void Update()
    {
        while (Volatile.Read(ref notices) > 0)
        {
            Interlocked.Decrement(ref notices);
            CheckToOpen();
        }
    }

    /// <summary>Opens the prompt unless the player has accepted.</summary>
    public void CheckToOpen()
    {
        if (Prefs.GetInt(PRIVACY_POLICY) != 0) return;
        isConsentDialogShown = true;
        privacyPolicyUI?.OpenPrivacyPolicyPopUP();
    }

    public bool IsShown() => isConsentDialogShown;
}
