using Kestrune.Engine;

namespace Kestrune;

/// <summary>A popup's video button: its click asks the popup above it for a rewarded video of its variant.</summary>
public class UpgradeAd : Behaviour
{
    /// <summary>The variant passed to <see cref="IPopup.UpgradeWithVideo"/>.</summary>
    public int index;

    /// <summary>The ad placement; the owning popup may set it through <see cref="AddButtonListener"/>.</summary>
    [SerializeField] internal string _placement = "";

    /// <summary>A caption the owning popup may write.</summary>
    public Text? descText;

    [RuntimeState] public Button? button;

    /// <summary>An image whose sprite follows the button's visibility.</summary>
    public Image? switchButton;

    public Sprite? adButton;
    public Sprite? defaultButtton;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    void OnClick() => GetComponentInParent<IPopup>()?.UpgradeWithVideo(index, _placement);

    public void AddButtonListener(string placement) => _placement = placement ?? "";

    public void Activate()
    {
        if (button is not null) button.interactable = true;
        gameObject.SetActive(true);
    }

    public void Deactivate()
    {
        if (button is not null) button.interactable = false;
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (switchButton is not null) switchButton.sprite = adButton;
    }

    protected override void OnDisable()
    {
        if (switchButton is not null) switchButton.sprite = defaultButtton;
    }
}
