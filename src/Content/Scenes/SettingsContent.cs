using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The settings: the HUD's settings button, which turns as it shows or hides the row of switches beside it
/// (sound, music, vibration, the camera's high view) and the privacy-policy button; and the same switches
/// as a popup, for scenes that want one.
/// </summary>
internal static class SettingsContent
{
    const float Side = 120f;
    const float Step = 140f;

    /// <summary>Room between the captions of two switches side by side.</summary>
    public const float CaptionGap = 16f;

    /// <summary>The row's top, below the countdown under the counters, so that the open row leaves it in sight.</summary>
    const float RowTop = -236f;

    public static void Build(GameSceneParts scene)
    {
        var gear = SkinContent.HudButton(scene, "SettingsButton", new Vector2(0f, 1f), new Vector2(40f, -190f), GameIcons.Gear);
        // It turns about its middle.
        var gearRect = RectTransform.Of(gear.gameObject);
        gearRect.pivot = new Vector2(0.5f, 0.5f);
        gearRect.anchoredPosition += new Vector2(gearRect.sizeDelta.X, -gearRect.sizeDelta.Y) * 0.5f;
        var row = Element("Settings", scene.Canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(190f, RowTop), new Vector2(5 * Step + 20f, Side + 80f), new Vector2(0f, 1f));
        row.transform.SetSiblingIndex(gear.transform.GetSiblingIndex() + 1);
        row.gameObject.AddComponent<LabelKeepOut>();
        Panel(row, ScreenKit.CounterPanel);
        var group = row.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var settings = row.gameObject.AddComponent<SettingsUI>();
        settings.canvasGroup = group;
        gear.onClick.AddBoundListener(settings, s => s.ToggleSettings(gear));

        var slots = Filling("Switches", row, new Vector2(10f, 10f));
        var view = Switches(slots, Color.White);
        var privacy = Slot(slots, 4, "Privacy", "Privacy", Color.White);
        Picture(privacy, Sprites.Circle, Color.White, blocksPointer: true).preserveAspect = true;
        Icon(Element("Icon", privacy, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)), GameIcons.Policy);
        var privacyButton = ClickButton(privacy);
        privacyButton.onClick.AddBoundListener(settings, s => s.OpenPrivacy());
        // The view switch takes no clicks while the camera is closed in.
        scene.CameraRig.zoomToggleButton = view;
    }

    /// <summary>The settings popup under the screen coordinator, its four switches on its panel.</summary>
    public static SettingsUIPopUp Popup(UIManager ui)
    {
        var (popup, frame) = PopupKit.Popup<SettingsUIPopUp>(ui, "SettingsUIPopUp", "Settings", 760f, p => p.Close());
        var row = Element("Switches", frame.Body, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(4 * Step - 20f, Side + 60f));
        row.localScale = new Vector3(1.4f, 1.4f, 1f);
        Switches(row, PopupKit.Ink);
        frame.Panel.localScale = Vector3.Zero;
        return popup;
    }

    // Sound and vibration keyed by their ToggleType; music and the view by name, so the music and the
    // camera follow at once (the music after the switch has saved its value).
    static Button Switches(RectTransform row, Color captions)
    {
        var sound = Slot(row, 0, "Sound", "Sound", captions);
        Keyed(sound, ToggleType.IsSound, GameIcons.SoundOn, GameIcons.SoundOff);
        var music = Named(Slot(row, 1, "Music", "Music", captions), SaveKeys.IsMusic, GameIcons.MusicOn, GameIcons.MusicOff);
        music.button!.onClick.AddBoundListener(music, v =>
        {
            v.Toggle();
            AudioManager.Instance?.ToggleMusic();
        });
        var vibration = Slot(row, 2, "Vibration", "Vibration", captions);
        Keyed(vibration, ToggleType.IsHaptic, GameIcons.VibrationOn, GameIcons.VibrationOff);
        var view = Named(Slot(row, 3, "HighView", "High view", captions), SaveKeys.IsZoomed, GameIcons.HighViewOn, GameIcons.HighViewOff);
        view.button!.onClick.AddBoundListener(view, v => v.Toggle());
        return view.button;
    }

    // Slot i of the row: a round button with its caption under it.
    static RectTransform Slot(RectTransform row, int i, string name, string caption, Color color)
    {
        var rect = Element(name, row, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(i * Step, 0f), new Vector2(Side, Side), new Vector2(0f, 1f));
        var label = Label(Element("Caption", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(Step - CaptionGap, 52f), new Vector2(0.5f, 1f)), caption, 34f, color);
        label.bestFit = true;
        label.minSize = 22f;
        label.maxSize = 34f;
        return rect;
    }

    static T Switch<T>(RectTransform rect, Sprite on, Sprite off, Action<T> key) where T : SettingsToggle, new()
    {
        Picture(rect, off, Color.White, blocksPointer: true).preserveAspect = true;
        var button = ClickButton(rect);
        // Wired before it is first enabled, also when built in a running scene.
        bool active = rect.gameObject.activeSelf;
        rect.gameObject.SetActive(false);
        var toggle = rect.gameObject.AddComponent<T>();
        toggle.toggleOn = on;
        toggle.toggleOff = off;
        toggle.button = button;
        key(toggle);
        rect.gameObject.SetActive(active);
        return toggle;
    }

    static void Keyed(RectTransform rect, ToggleType key, Sprite on, Sprite off) => Switch<ToggleButton>(rect, on, off, t => t.toggleType = key);

    static UIToggleButtonView Named(RectTransform rect, string key, Sprite on, Sprite off) => Switch<UIToggleButtonView>(rect, on, off, t => t.toggleTypeName = key);

    /// <summary>A button on the element, with the click sound.</summary>
    public static Button ClickButton(RectTransform rect)
    {
        var button = rect.gameObject.AddComponent<Button>();
        rect.gameObject.AddComponent<PlayButtonClickAudio>();
        return button;
    }
}
