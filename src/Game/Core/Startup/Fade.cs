using Kestrune.Engine;

namespace Kestrune;

/// <summary>The black cover of the game scene, faded away when the game is ready.</summary>
public class Fade : Behaviour
{
    static readonly RuntimeLocal<Fade?> instance = new();

    public static Fade? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    /// <summary>The full-screen black image.</summary>
    public Image? fade;

    protected override void Awake()
    {
        Instance = this;
        Cover();
    }

    protected override void Start() => Cover();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void Cover()
    {
        if (fade is null) return;
        fade.enabled = true;
        fade.color = new Color(0f, 0f, 0f, 1f);
    }

    /// <summary>Shows the cover at full black, then fades it out over <paramref name="delay"/> seconds after 0.1 s and hides it.</summary>
    public void FadeOut(float delay)
    {
        var image = fade;
        if (image is null) return;
        Tweens.Kill(image);
        image.enabled = true;
        image.color = image.color.WithAlpha(1f);
        image.TweenFade(0f, delay)
            .SetDelay(0.1f)
            .OnComplete(() => image.enabled = false);
    }
}
