/*
 * Builds a sample popup from the kit and registers it with the UI manager for a zone. Build keeps
 * the level row's caption, and the buy button calls DoUpgrade, which rewrites that caption.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>A popup made with the game's popup kit, to look at: a level row, a price button and a video button.</summary>
public sealed class SamplePopup : IPopup
{
    Text? level;
    int upgrades;

    public static SamplePopup Build(UIManager ui, BaseType zone)
    {
        var (popup, frame) = PopupKit.Popup<SamplePopup>(ui, "SamplePopup", "Town Hall", 820f);
        popup.level = PopupKit.Row(frame.Body, 0, GameIcons.Rock, "Level  1").caption;
        PopupKit.Row(frame.Body, 1, Sprites.Heart, "Health +50");
        var (buy, _) = PopupKit.PriceButton(frame.Body, "Buy", new Vector2(-210f, -160f), new Vector2(380f, PopupKit.ButtonHeight), GameIcons.Rock, "500");
        // The popup is handed to the listener as p, so the lambda captures nothing.
        buy.onClick.AddBoundListener(popup, p => p.DoUpgrade(0));
        PopupKit.VideoButton(frame.Body, "Video", new Vector2(210f, -160f), new Vector2(380f, PopupKit.ButtonHeight), 0, "townhall_level_up", "Free");
        PopupKit.Register(ui, zone, popup, "Town Hall", "Sample");
        return popup;
    }

    public override void DoUpgrade(int index)
    {
        // Counts presses from zero while the label starts at 1, so the first press shows level 2.
        // The index is ignored.
        upgrades++;
        if (level is not null) level.text = "Level  " + (upgrades + 1);
    }
}
