using Kestrune.Engine;

namespace Kestrune;

/// <summary>Gives the button on its object a click sound, silent while "IsSound" is off.</summary>
public class PlayButtonClickAudio : Behaviour
{
    public const string IS_SOUND = SaveKeys.IsSound;

    [RuntimeState] public Button? button;

    Action? clicked;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable() => button?.onClick.AddListener(clicked ??= Click);

    protected override void OnDisable()
    {
        if (clicked is not null) button?.onClick.RemoveListener(clicked);
    }

    void Click()
    {
        if (Prefs.GetInt(IS_SOUND) != 0) return;
        AudioManager.Instance?.buttonAS?.Play();
    }
}
