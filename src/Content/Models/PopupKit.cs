using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>A popup's screen as the kit builds it: the whole-screen root, the panel and the area under the title.</summary>
internal readonly record struct PopupFrame(RectTransform Root, RectTransform Panel, RectTransform Body, Text Title);

/// <summary>
/// The look of the game's popups, made of the engine's screen elements: a rounded wooden panel over a
/// dimmed screen, a title bar, rows of icon and text, buttons with an icon and a price, and the video
/// button. Sizes are in the 1080 x 1920 reference pixels of the game's canvas.
/// </summary>
internal static class PopupKit
{
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.62f);
    public static readonly Color Edge = Palette.DarkWood;
    public static readonly Color Paper = Palette.Cream;
    public static readonly Color TitleBar = Palette.Wood;
    public static readonly Color Ink = Color.Rgb(74, 48, 28);
    public static readonly Color Buy = Color.Rgb(68, 160, 78);
    public static readonly Color Video = Color.Rgb(226, 128, 34);
    public static readonly Color Quiet = Color.Rgb(120, 112, 104);
    public static readonly Color CloseRed = Color.Rgb(200, 62, 50);

    public const float PanelWidth = 920f;
    public const float TitleHeight = 150f;
    public const float RowHeight = 150f;
    public const float ButtonHeight = 130f;

    /// <summary>
    /// A screen over the whole canvas under <paramref name="parent"/>: a dim cover that takes every press and a
    /// panel of <paramref name="height"/> in the middle with <paramref name="title"/> in its bar.
    /// </summary>
    public static PopupFrame Frame(RectTransform parent, string name, string title, float height)
    {
        var root = Filling(name, parent);
        var dim = Filling("Dim", root);
        Picture(dim, Sprites.Square, Dim, blocksPointer: true);
        // The whole screen dims at once; only the panel grows.
        dim.gameObject.AddComponent<ScreenCover>();
        var panel = Element("Panel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(PanelWidth, height));
        Panel(panel, Edge, blocksPointer: true);
        Panel(Filling("Paper", panel, new Vector2(12f, 12f)), Paper);
        var bar = Element("TitleBar", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(-24f, TitleHeight), new Vector2(0.5f, 1f));
        Panel(bar, TitleBar);
        var label = Label(Filling("Title", bar, new Vector2(110f, 0f)), title, 76f, Color.White);
        label.bestFit = true;
        label.minSize = 40f;
        label.maxSize = 76f;
        var body = Filling("Body", panel);
        body.offsetMin = new Vector2(48f, 48f);
        body.offsetMax = new Vector2(-48f, -(TitleHeight + 40f));
        return new PopupFrame(root, panel, body, label);
    }

    /// <summary>
    /// A popup of type <typeparamref name="T"/> under the screen coordinator, shut at first: its frame, a canvas
    /// group, and a close button in the corner of the panel that closes it (through <paramref name="close"/>
    /// when given, else <see cref="IPopup.ClosePopup"/>).
    /// </summary>
    public static (T popup, PopupFrame frame) Popup<T>(UIManager ui, string name, string title, float height, Action<T>? close = null) where T : IPopup, new()
    {
        ArgumentNullException.ThrowIfNull(ui);
        var frame = Frame(RectTransform.Of(ui.gameObject), name, title, height);
        var go = frame.Root.gameObject;
        go.AddComponent<CanvasGroup>();
        var popup = go.AddComponent<T>();
        CloseButton(frame.Panel).onClick.AddBoundListener(popup, close ?? (p => p.ClosePopup()));
        return (popup, frame);
    }

    /// <summary>The round red button with a cross in the top corner of a panel; the caller binds what it does.</summary>
    public static Button CloseButton(RectTransform panel)
    {
        var close = Element("Close", panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(24f, 24f), new Vector2(120f, 120f), new Vector2(1f, 1f));
        Picture(close, Sprites.Circle, CloseRed, blocksPointer: true).preserveAspect = true;
        Icon(Element("Cross", close, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)), GameIcons.Close);
        return close.gameObject.AddComponent<Button>();
    }

    /// <summary>Row <paramref name="index"/> (from the top) of a body: an icon, a caption and a value text on the right.</summary>
    public static (RectTransform row, Text caption) Row(RectTransform body, int index, Sprite? icon, string caption)
    {
        var row = Element("Row" + index, body, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -index * (RowHeight + 20f)), new Vector2(0f, RowHeight), new Vector2(0.5f, 1f));
        Panel(row, new Color(1f, 1f, 1f, 0.45f));
        float left = 30f;
        if (icon is not null)
        {
            Icon(Element("Icon", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 110f), new Vector2(0f, 0.5f)), icon);
            left = 150f;
        }
        var text = Filling("Caption", row);
        text.offsetMin = new Vector2(left, 0f);
        text.offsetMax = new Vector2(-20f, 0f);
        return (row, Label(text, caption, 56f, Ink, TextAnchor.MiddleLeft));
    }

    /// <summary>
    /// A green button showing <paramref name="icon"/> and a price, grey while it takes no presses; the price label
    /// is returned to be written.
    /// </summary>
    public static (Button button, Text price) PriceButton(RectTransform parent, string name, Vector2 at, Vector2 size, Sprite icon, string price)
    {
        var (button, label) = IconButton(parent, name, at, size, Color.White, icon, price);
        button.normalColor = Buy;
        button.pressedColor = Buy * new Color(0.78f, 0.78f, 0.78f, 1f);
        button.disabledColor = Quiet;
        return (button, label);
    }

    /// <summary>A button of <paramref name="color"/> showing <paramref name="icon"/> and a caption; the caption label is returned to be written.</summary>
    public static (Button button, Text label) IconButton(RectTransform parent, string name, Vector2 at, Vector2 size, Color color, Sprite icon, string caption)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        return IconButton(rect, color, icon, caption);
    }

    /// <summary>
    /// The video button: an orange button with the film mark and <paramref name="caption"/>; its click asks the
    /// popup above it for a rewarded video of <paramref name="index"/> under <paramref name="placement"/>.
    /// </summary>
    public static UpgradeAd VideoButton(RectTransform parent, string name, Vector2 at, Vector2 size, int index, string placement, string caption)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        var (_, label) = IconButton(rect, Video, GameIcons.Video, caption);
        var ad = rect.gameObject.AddComponent<UpgradeAd>();
        ad.index = index;
        ad.AddButtonListener(placement);
        ad.descText = label;
        return ad;
    }

    /// <summary>A wide button of one colour with a caption and, when given, an icon before it.</summary>
    public static Button WideButton(RectTransform parent, string name, Vector2 at, Color color, string caption, Sprite? icon = null)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(PanelWidth - 200f, ButtonHeight));
        return icon is null ? Button(rect, color, caption, 60f) : IconButton(rect, color, icon, caption).button;
    }

    /// <summary>Adds a registry entry: the popup opened from the zone of buildings of this kind.</summary>
    public static void Register(UIManager ui, BaseType baseType, IPopup popup, string title, string desc)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var list = ui.popupInfos;
        Array.Resize(ref list, list.Length + 1);
        list[^1] = new UIManager.PopupInfo { baseType = baseType, popup = popup, title = title, desc = desc };
        ui.popupInfos = list;
    }

    /// <summary>Adds a registry entry with the building's title and introduction from the tuning file.</summary>
    public static void Register(UIManager ui, BaseType baseType, IPopup popup, BuildingTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Register(ui, baseType, popup, texts.Title(baseType), texts.Info(baseType));
    }

    static (Button button, Text label) IconButton(RectTransform rect, Color color, Sprite icon, string caption)
    {
        Panel(rect, color, blocksPointer: true);
        var button = rect.gameObject.AddComponent<Button>();
        float side = rect.sizeDelta.Y - 30f;
        Icon(Element("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(side, side), new Vector2(0f, 0.5f)), icon);
        var text = Filling("Caption", rect);
        text.offsetMin = new Vector2(side + 36f, 0f);
        text.offsetMax = new Vector2(-20f, 0f);
        var label = Label(text, caption, 58f, Color.White);
        label.bestFit = true;
        label.minSize = 32f;
        label.maxSize = 58f;
        return (button, label);
    }
}
