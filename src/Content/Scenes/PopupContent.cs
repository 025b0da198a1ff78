using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The screen coordinator over the whole canvas, parent of every popup, and its respawn screen. The
/// building popups are built under it and registered with <see cref="PopupKit.Register"/>.
/// </summary>
internal static class PopupContent
{
    public static void Build(GameSceneParts scene, PriceTable prices)
    {
        var rect = Filling("UIManager", scene.Canvas);
        var ui = rect.gameObject.AddComponent<UIManager>();
        ui.joystick = scene.Joystick;
        RespawnScreen(ui);
        scene.UI = ui;
        UpgradePopupContent.Build(scene, prices);
    }

    // The defeat screen: its title, revive for a video and restart; hidden until a defeat.
    static void RespawnScreen(UIManager ui)
    {
        var frame = PopupKit.Frame(RectTransform.Of(ui.gameObject), "RespawnUI", UIManager.DeadTitle, 840f);
        Icon(Element("Heart", frame.Body, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(170f, 170f), new Vector2(0.5f, 1f)), Sprites.Heart);
        var revive = PopupKit.WideButton(frame.Body, "Revive", new Vector2(0f, -50f), PopupKit.Video, "Revive", GameIcons.Video);
        revive.onClick.AddBoundListener(ui, u => u.Revive());
        var restart = PopupKit.WideButton(frame.Body, "Restart", new Vector2(0f, -220f), PopupKit.Quiet, "Restart");
        restart.onClick.AddBoundListener(ui, u => u.Respawn());
        ui.respawnUI = frame.Root.gameObject;
        ui.respawnTitle = frame.Title;
        frame.Root.gameObject.SetActive(false);
    }
}
