using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>A popup made with the game's popup kit that writes down what the framework asks of it.</summary>
public sealed class RecordingPopup : IPopup
{
    public readonly List<string> Heard = new();

    /// <summary>Goes inert while its video plays, as the rebuild offer does.</summary>
    public bool inertForVideo;

    public UpgradeAd? video;

    public override void OnPopupOpen() => Heard.Add("open");

    public override void OnPopupClose() => Heard.Add("close");

    public override void OnSawVideoAd() => Heard.Add("saw video");

    public override void DoUpgrade(int index) => Heard.Add("upgrade " + index);

    public override void UpgradeWithVideo(int index, string adPlacement)
    {
        if (inertForVideo && canvasGroup is not null) canvasGroup.interactable = false;
        base.UpgradeWithVideo(index, adPlacement);
    }

    /// <summary>Builds one under the scene's screen coordinator, registered for buildings of <paramref name="zone"/>.</summary>
    public static RecordingPopup Add(UIManager ui, BaseType zone, string name = "Recording")
    {
        var (popup, frame) = PopupKit.Popup<RecordingPopup>(ui, name, name, 700f);
        popup.video = PopupKit.VideoButton(frame.Body, "Video", Vector2.Zero, new Vector2(400f, PopupKit.ButtonHeight), 3, "test_video", "Free");
        PopupKit.Register(ui, zone, popup, name, "");
        return popup;
    }
}

public static class Screens
{
    /// <summary>Presses and lifts the pointer over the middle of an element, as a finger tap would.</summary>
    public static void Tap(this GameWorld w, Component target)
    {
        var r = RectTransform.Of(target.gameObject).GetScreenRect();
        Assert.True(r.width > 0f && r.height > 0f, target.name + " is not on the screen");
        var p = new Vector2(r.x + r.width * 0.5f, w.Rt.Input.ScreenSize.Y - (r.y + r.height * 0.5f));
        w.Rt.Input.SetPointer(p, true);
        w.Frames(1);
        w.Rt.Input.SetPointer(p, false);
        w.Frames(1);
    }

    /// <summary>Closes the building information a finished building opened, with its button, and waits for it to shrink.</summary>
    public static void CloseBuildingInfo(this GameWorld w)
    {
        var info = w.Find<BaseInfoPopup>();
        Assert.True(w.Until(() => info.isOpened, 2f), "the building information did not open");
        w.Seconds(0.3f);
        w.Tap(info.GetComponentsInChildren<Button>().Single(b => b.name == "GotIt"));
        w.Seconds(0.3f);
    }

    /// <summary>The button of that name on the screen (active ones only).</summary>
    public static Button ButtonNamed(string name)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (b.name == name) return b;
        }
        throw new InvalidOperationException("no button " + name + " on the screen");
    }

    /// <summary>Readies the scripted SDK of a loaded game: started, with a video loaded.</summary>
    public static void VideoReady(this GameWorld w, ScriptedAdMediation sdk)
    {
        sdk.FinishInit();
        w.Frames(1);
        sdk.FinishLoad();
        w.Frames(1);
    }
}
