using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The mounts: a template per kind, their spawn points off the path with a mount waiting at each, the exit
/// that takes the freed ones past the edge of the field, the ride popup under the screen coordinator and the
/// ride timer below the counters.
/// </summary>
internal static class MountContent
{
    /// <summary>The exit the freed mounts walk into, around the point they are sent to.</summary>
    public static readonly Vector3 ExitSize = new(10f, 4f, 10f);

    public const float PopupHeight = 1120f;
    public const float TimerSize = 230f;

    public static void Build(GameSceneParts scene, MountTable table)
    {
        var popup = Popup(scene.UI, table);
        Timer(scene.Canvas, popup, table);
        var spawns = new GameObject("MountSpawns").transform;
        var kinds = table.Kinds;
        popup.mountTemplates = new GameObject[kinds.Count];
        popup.spawnPoint = new Transform[kinds.Count];
        for (int i = 0; i < kinds.Count; i++)
        {
            var tuning = kinds[i];
            var point = Kit.Pivot(spawns, "Spawn " + tuning.Kind, tuning.Spawn, new Vector3(0f, tuning.Yaw, 0f));
            var template = MountTemplates.Make(tuning);
            popup.mountTemplates[i] = template;
            popup.spawnPoint[i] = point;
            EngineObject.Instantiate(template, point.position, point.rotation);
        }
        Exit();
    }

    // A volume past the lower-left corner of the field: a freed mount that walks into it is taken.
    static void Exit()
    {
        var go = new GameObject("MountExit") { tag = Tag.MountExit, layer = Layer.Default };
        go.transform.position = MountAI.ExitPoint + new Vector3(0f, ExitSize.Y * 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = ExitSize;
    }

    // The offer: the mount's picture, what a ride brings, the video that pays for it and a way to decline.
    static MountDinoUI Popup(UIManager ui, MountTable table)
    {
        var (popup, frame) = PopupKit.Popup<MountDinoUI>(ui, "MountPopup", "Ride", PopupHeight);
        var body = frame.Body;
        var picture = Element("Picture", body, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(300f, 300f), new Vector2(0.5f, 1f));
        Picture(picture, Sprites.Circle, new Color(1f, 1f, 1f, 0.5f), blocksPointer: false);
        popup.dinoIcon = Icon(Filling("Icon", picture, new Vector2(24f, 24f)), GameIcons.Mounts[0]);
        var note = Label(Element("Note", body, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -320f), new Vector2(-40f, 150f), new Vector2(0.5f, 1f)),
            "Ride it for 2 minutes: it fights for you and takes the hits.", 50f, PopupKit.Ink);
        note.wrap = true;
        note.bestFit = true;
        note.minSize = 32f;
        note.maxSize = 50f;
        popup.upgradeAd = PopupKit.VideoButton(body, "Ride", new Vector2(0f, -100f), new Vector2(PopupKit.PanelWidth - 200f, PopupKit.ButtonHeight), 0, MountDinoUI.VideoPlacement, "Ride");
        var decline = PopupKit.WideButton(body, "NoThanks", new Vector2(0f, -270f), PopupKit.Quiet, "No Thanks");
        decline.onClick.AddBoundListener(popup, p => p.OnNoThanksPressed());
        popup.dinoSprite = new Sprite[table.Kinds.Count];
        for (int i = 0; i < popup.dinoSprite.Length; i++) popup.dinoSprite[i] = GameIcons.Mounts[(int)table.Kinds[i].Kind];
        return popup;
    }

    // The ride timer under the level counter: a ring that drains round the ridden mount's picture, and the
    // button that fills it again for a video. Hidden until a ride starts.
    static void Timer(Canvas canvas, MountDinoUI popup, MountTable table)
    {
        var group = Element("MountTimer", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -420f), new Vector2(TimerSize, TimerSize + 120f), new Vector2(1f, 1f));
        group.gameObject.AddComponent<CanvasGroup>();
        group.gameObject.AddComponent<LabelKeepOut>();
        var back = Element("Back", group, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TimerSize, TimerSize), new Vector2(0.5f, 1f));
        Picture(back, Sprites.Circle, ScreenKit.CounterPanel, blocksPointer: false);
        var ringRect = Element("Timer", group, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TimerSize, TimerSize), new Vector2(0.5f, 1f));
        var ring = Picture(ringRect, Sprites.Ring, Color.Rgb(246, 200, 58), blocksPointer: false);
        ring.preserveAspect = true;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = Image.Origin360.Top;
        ring.fillClockwise = false;
        var icons = Filling("Icons", ringRect, new Vector2(40f, 40f));
        for (int i = 0; i < table.Kinds.Count; i++)
        {
            var icon = Icon(Filling(table.Kinds[i].Kind.ToString(), icons), GameIcons.Mounts[(int)table.Kinds[i].Kind]);
            icon.gameObject.SetActive(false);
        }
        popup.dinoTimer = ring;

        var renew = Element("Renew", group, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(TimerSize, 104f), new Vector2(0.5f, 0f));
        Panel(renew, PopupKit.Video, blocksPointer: true);
        Icon(Element("Icon", renew, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(76f, 76f), new Vector2(0f, 0.5f)), GameIcons.Video);
        var caption = Filling("Caption", renew);
        caption.offsetMin = new Vector2(96f, 0f);
        caption.offsetMax = new Vector2(-10f, 0f);
        Label(caption, "+2:00", 50f, Color.White);
        renew.gameObject.AddComponent<Button>().onClick.AddBoundListener(popup, p => p.AddTime());
    }
}
