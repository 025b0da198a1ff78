using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The skin screens: the HUD's shop button, the first-run skin chooser and the skin shop, each listing the
/// skins as cards with the skin's picture (drawn from its model) and name; the shop's locked cards carry a
/// lock and a video button, and the card of the skin worn has the gold frame with the tick.
/// </summary>
internal static class SkinContent
{
    public static readonly Vector2 CardSize = new(380f, 440f);
    const float Gap = 40f;
    const float HudButtonSide = 130f;

    public static void Build(GameSceneParts scene)
    {
        var ui = scene.UI;
        var skins = scene.Hero.GetComponent<SkinSelector>()!.skinInfos;

        var shopButton = HudButton(scene, "ShopButton", new Vector2(1f, 1f), new Vector2(-40f, -190f), GameIcons.Outfit);
        shopButton.onClick.AddBoundListener(ui, u => u.OpenShop());
        ui.shopButton = shopButton.gameObject;

        // The chooser: child 0 is its panel, which holds the dimmed screen and the box.
        var chooserRoot = Filling("SkinSelectPopup", RectTransform.Of(ui.gameObject));
        chooserRoot.gameObject.AddComponent<CanvasGroup>();
        var chooser = chooserRoot.gameObject.AddComponent<SkinSelectPopup>();
        var frame = PopupKit.Frame(chooserRoot, "Panel", "Choose your hero", 1400f);
        frame.Panel.anchoredPosition = new Vector2(0f, 40f);
        PopupKit.CloseButton(frame.Panel).onClick.AddBoundListener(chooser, p => p.ClosePopup());
        chooser.selected = GameIcons.SkinSelected;
        chooser.deselected = GameIcons.SkinDeselected;
        chooser.buttons = Cards(frame.Body, skins, (card, i) => card.onClick.AddBoundListener(chooser, p => p.SelectSkin(i)), out _);
        // The hero wears skin 0 until another is picked.
        chooser.buttons[0].GetComponent<Image>()!.sprite = GameIcons.SkinSelected;
        var play = PopupKit.WideButton(frame.Body, "Play", Vector2.Zero, PopupKit.Buy, "Play");
        var playRect = RectTransform.Of(play.gameObject);
        playRect.anchorMin = playRect.anchorMax = new Vector2(0.5f, 0f);
        playRect.pivot = new Vector2(0.5f, 0f);
        play.onClick.AddBoundListener(chooser, p => p.ClosePopup());
        play.gameObject.AddComponent<PlayButtonClickAudio>();

        var (shop, shopFrame) = PopupKit.Popup<ShopUI>(ui, "ShopUI", "Skins", 1180f);
        shop.selected = GameIcons.SkinSelected;
        shop.deselected = GameIcons.SkinDeselected;
        shop.buttons = Cards(shopFrame.Body, skins, (card, i) => card.onClick.AddBoundListener(shop, p => p.SelectSkin(i)), out var locks);
        for (int i = 0; i < locks.Length; i++)
        {
            int skin = i;
            var video = UnlockControl(locks[i]);
            video.onClick.AddBoundListener(shop, p => p.UnlockAd(skin));
        }
        shop.buySkins = Array.ConvertAll(locks, l => l.gameObject);
        shop.shopButton = ui.shopButton;
        ui.shopUI = shop;
        chooser.shop = shop;
    }

    /// <summary>A round button of the HUD under the counters, below every popup.</summary>
    public static Button HudButton(GameSceneParts scene, string name, Vector2 corner, Vector2 at, Sprite icon)
    {
        var rect = Element(name, scene.Canvas, corner, corner, at, new Vector2(HudButtonSide, HudButtonSide), corner);
        Picture(rect, Sprites.Circle, ScreenKit.CounterPanel, blocksPointer: true).preserveAspect = true;
        Icon(Element("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)), icon);
        rect.transform.SetSiblingIndex(scene.UI.transform.GetSiblingIndex());
        rect.gameObject.AddComponent<LabelKeepOut>();
        return SettingsContent.ClickButton(rect);
    }

    // Two rows of two cards, by skin number: the frame (the button's own image), the picture and the name.
    // Each card also gets an empty, hidden cover for the shop's lock.
    static Button[] Cards(RectTransform body, SkinInfo[] skins, Action<Button, int> bind, out RectTransform[] covers)
    {
        var buttons = new Button[skins.Length];
        covers = new RectTransform[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            int col = i % 2, row = i / 2;
            var at = new Vector2((col - 0.5f) * (CardSize.X + Gap), -row * (CardSize.Y + Gap));
            var card = Element("Skin" + i, body, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), at, CardSize, new Vector2(0.5f, 1f));
            Picture(card, GameIcons.SkinDeselected, Color.White, blocksPointer: true);
            string name = i < HeroModel.Outfits.Length ? HeroModel.Outfits[i].Name : "Skin " + i;
            var portrait = skins[i]?.animator?.transform;
            if (portrait is not null)
                Icon(Element("Picture", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(320f, 320f), new Vector2(0.5f, 1f)), SkinPortraits.Of(portrait, name));
            Label(Element("Name", card, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 18f), new Vector2(-40f, 70f), new Vector2(0.5f, 0f)), name, 50f, PopupKit.Ink);
            var button = SettingsContent.ClickButton(card);
            bind(button, i);
            buttons[i] = button;
            var cover = Filling("Locked", card);
            cover.gameObject.SetActive(false);
            covers[i] = cover;
        }
        return buttons;
    }

    // A locked card: darkened, a lock over the picture and the video button that unlocks it.
    static Button UnlockControl(RectTransform cover)
    {
        Panel(cover, new Color(0.1f, 0.08f, 0.06f, 0.45f));
        Icon(Element("Lock", cover, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(150f, 150f), new Vector2(0.5f, 1f)), Sprites.Lock);
        var (button, _) = PopupKit.IconButton(cover, "Unlock", Vector2.Zero, new Vector2(CardSize.X - 50f, 110f), PopupKit.Video, GameIcons.Video, "Unlock");
        var rect = RectTransform.Of(button.gameObject);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, 20f);
        rect.gameObject.AddComponent<PlayButtonClickAudio>();
        return button;
    }
}
