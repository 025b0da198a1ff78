using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The tutorial of the game scene: its manager with the plots in building-kind order, the screen markers
/// (home, the enemy base, the victory chest, the nearest rock, and the template of the plot markers), the
/// fence across the way to the enemy, the enemy-base mark and the mine's collection spot; the chest marker is the chest's.
/// </summary>
internal static class TutorialContent
{
    /// <summary>Where the portal brings the hero home; the home marker points here.</summary>
    public static readonly Vector3 HomePoint = Teleporter.HomePoint;

    /// <summary>The fence runs across the field here, in front of the player's lines, until the first barrack stands.</summary>
    public const float FenceZ = 38f;

    /// <summary>Side of a marker's icon, in the canvas's reference pixels.</summary>
    public const float IconSize = 150f;

    const float EnemyMarkRadius = 9f;

    public static TutorialManager Build(GameSceneParts scene)
    {
        var go = new GameObject("TutorialManager");
        var tutorial = go.AddComponent<TutorialManager>();
        tutorial.baseList = PlotsInOrder(scene.Plots);
        tutorial.navMeshSurface = scene.Surface;
        tutorial.bridgeFence = Fence();
        tutorial.emptyBaseIcon = GameIcons.BuildMark;
        tutorial.interstIcon = GameIcons.TaskMark;
        tutorial.rockIcon = GameIcons.RockMark;

        var layer = MarkerLayer(scene);
        var home = Point(go.transform, "HomePoint", HomePoint);
        tutorial.returnHomeMarker = Marker(layer, "ReturnHomeMarker", GameIcons.HomeMark, home);
        tutorial.enemyBaseMarker = Marker(layer, "EnemyBaseMarker", GameIcons.AttackMark, null);
        tutorial.tutorialMarker = Marker(layer, "RockMarker", GameIcons.AxeMark, null);
        tutorial.chestMarker = Marker(layer, "ChestMarker", GameIcons.ChestMark, null);
        tutorial.chestTarget = scene.Chest.transform;
        scene.Chest.chestMarker = tutorial.chestMarker;
        tutorial.enemyBaseCollider = EnemyBaseMark(scene);

        var mine = Plot(scene, BaseType.AutoMiner);
        tutorial.collectMinerRock = mine.GetComponentInChildren<AutoMiner>(true)?.transform ?? mine.transform;
        tutorial.marketUI = PopupOf<MarketPopupUI>(scene.UI, BaseType.Marketplace);
        tutorial.blacksmithUI = PopupOf<BlackSmithPopupUI>(scene.UI, BaseType.Blacksmith);
        return tutorial;
    }

    /// <summary>The player's plots at the positions of their building kinds; the enemy town hall's position stays empty.</summary>
    public static BaseController?[] PlotsInOrder(IReadOnlyList<BaseController> plots)
    {
        var list = new BaseController?[Enum.GetValues<BaseType>().Length];
        foreach (var plot in plots)
        {
            if (!plot.isEnemy) list[(int)plot.baseType] = plot;
        }
        return list;
    }

    static BaseController Plot(GameSceneParts scene, BaseType type)
    {
        foreach (var plot in scene.Plots)
        {
            if (!plot.isEnemy && plot.baseType == type) return plot;
        }
        throw new InvalidOperationException("the player's base has no " + type);
    }

    static T PopupOf<T>(UIManager ui, BaseType type) where T : IPopup
    {
        foreach (var info in ui.popupInfos)
        {
            if (info.baseType == type && info.popup is T popup) return popup;
        }
        throw new InvalidOperationException("no " + typeof(T).Name + " is registered for " + type);
    }

    static Transform Point(Transform parent, string name, Vector3 at)
    {
        var t = Kit.Pivot(parent, name, Vector3.Zero);
        t.position = at;
        return t;
    }

    // Over the world, under the popups: the markers never cover a popup's buttons.
    static RectTransform MarkerLayer(GameSceneParts scene)
    {
        var layer = Filling("Markers", scene.Canvas);
        var ui = scene.UI.transform;
        layer.transform.SetSiblingIndex(ui.GetSiblingIndex());
        return layer;
    }

    /// <summary>
    /// A marker: the icon placed in screen pixels, and round it the arrow that points out toward the target
    /// (a pivot at the icon's centre whose child sits at the rim).
    /// </summary>
    public static ReturnHomeMarker Marker(RectTransform layer, string name, Sprite icon, Transform? target)
    {
        var root = Filling(name, layer);
        var marker = root.gameObject.AddComponent<ReturnHomeMarker>();
        var iconRect = Element("Icon", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        Icon(iconRect, icon);
        // Markers on one spot spread apart within the part of the screen a marker keeps to, and keep off the
        // hero; labels keep out from under them.
        iconRect.gameObject.AddComponent<KeepApart>().edgeShare = ReturnHomeMarker.EdgeShare;
        iconRect.gameObject.AddComponent<LabelKeepOut>();
        var pivot = Element("Arrow", iconRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        Icon(Element("Tip", pivot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, IconSize * 0.5f + 28f), new Vector2(76f, 60f)), GameIcons.MarkArrow);
        marker.homeIcon = iconRect;
        marker.arrow = pivot;
        marker.target = target;
        return marker;
    }

    /// <summary>A palisade across the whole field with a barred gate on the path: the way to the enemy is shut.</summary>
    static GameObject Fence()
    {
        var go = new GameObject("BridgeFence");
        go.transform.position = new Vector3(0f, 0f, FenceZ);
        var t = go.transform;
        float half = FieldContent.EdgeX + 0.5f;
        float gate = FieldContent.PathHalfWidth + 0.5f;
        Palisade(t, -half, -gate);
        Palisade(t, gate, half);
        foreach (float side in new[] { -1f, 1f })
        {
            Kit.Box(t, "GatePost", new Vector3(side * gate, 1.1f, 0f), new Vector3(0.45f, 2.2f, 0.45f), FieldHeroPalette.WoodDark, shadow: true);
            Kit.Ball(t, "GateKnob", new Vector3(side * gate, 2.3f, 0f), new Vector3(0.4f), FieldHeroPalette.Gold);
        }
        // The gate: two planked leaves with a cross brace each, and a red-and-white bar over them.
        for (int leaf = 0; leaf < 2; leaf++)
        {
            float cx = (leaf == 0 ? -1f : 1f) * gate * 0.5f;
            var l = Kit.Pivot(t, "GateLeaf" + leaf, new Vector3(cx, 0f, 0f));
            Kit.Box(l, "Planks", new Vector3(0f, 0.85f, 0f), new Vector3(gate - 0.1f, 1.3f, 0.12f), FieldHeroPalette.Fence, shadow: true);
            Kit.Box(l, "Brace", new Vector3(0f, 0.85f, -0.08f), new Vector3(0.14f, 1.7f, 0.06f), FieldHeroPalette.WoodDark, new Vector3(0f, 0f, 52f));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -gate + gate * 2f * (i + 0.5f) / 6f;
            Kit.Box(t, "Bar" + i, new Vector3(x, 1.65f, -0.12f), new Vector3(gate * 2f / 6f, 0.22f, 0.1f), i % 2 == 0 ? Barrier : FieldHeroPalette.Brick);
        }
        // A lock on the gate, turned to the camera.
        Kit.Picture(t, "Lock", Sprites.Lock, new Vector3(0f, 2.35f, -0.2f), 1.1f, Color.Rgb(255, 214, 90));

        var wall = go.AddComponent<BoxCollider>();
        wall.size = new Vector3(half * 2f, 3f, 0.6f);
        wall.center = new Vector3(0f, 1.5f, 0f);
        return go;
    }

    static readonly Material Barrier = new(Color.Rgb(206, 44, 38), "FenceBarrier");

    // Stakes every metre with two rails, from x0 to x1 along the fence.
    static void Palisade(Transform fence, float x0, float x1)
    {
        var t = Kit.Pivot(fence, "Palisade", Vector3.Zero);
        int stakes = Math.Max(1, (int)MathF.Round(x1 - x0));
        for (int i = 0; i <= stakes; i++)
        {
            float x = x0 + (x1 - x0) * i / stakes;
            float h = 1.5f + (i % 2) * 0.25f;
            Kit.Box(t, "Stake" + i, new Vector3(x, h * 0.5f, 0f), new Vector3(0.22f, h, 0.22f), FieldHeroPalette.Fence, shadow: true);
        }
        float mid = (x0 + x1) * 0.5f;
        Kit.Box(t, "RailLow", new Vector3(mid, 0.5f, -0.14f), new Vector3(x1 - x0, 0.14f, 0.08f), FieldHeroPalette.WoodDark);
        Kit.Box(t, "RailHigh", new Vector3(mid, 1.2f, -0.14f), new Vector3(x1 - x0, 0.14f, 0.08f), FieldHeroPalette.WoodDark);
    }

    /// <summary>A red ring on the ground round the enemy town hall, shown during a wave; its trigger is switched off by the tutorial.</summary>
    static Collider EnemyBaseMark(GameSceneParts scene)
    {
        Vector3 at = Vector3.Zero;
        foreach (var plot in scene.Plots)
        {
            if (plot.isEnemy && plot.baseType == BaseType.EnemyTownHall) at = plot.transform.position;
        }
        var go = new GameObject("EnemyBaseMark");
        go.transform.position = at;
        var ring = Kit.Child(go.transform, "Ring", new Vector3(0f, 0.08f, 0f)).AddComponent<SpriteRenderer>();
        ring.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        ring.sprite = Sprites.Ring;
        ring.size = new Vector2(EnemyMarkRadius * 2f, EnemyMarkRadius * 2f);
        ring.color = Color.Rgb(230, 50, 40, 200);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(EnemyMarkRadius * 2f, 4f, EnemyMarkRadius * 2f);
        box.center = new Vector3(0f, 2f, 0f);
        go.SetActive(false);
        return box;
    }
}
