using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIWorldSpriteTests
{
    static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    static SpriteRenderer MakeSprite(string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var s = go.AddComponent<SpriteRenderer>();
        s.size = new Vector2(2, 2);
        s.color = color;
        return s;
    }

    static (Vector2 min, Vector2 max, float area) Extent(UiDrawList list)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float area = 0f;
        var v = list.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            min = Vector2.Min(min, v[i]);
            max = Vector2.Max(max, v[i]);
        }
        for (int i = 0; i < list.TriangleCount; i++)
        {
            var a = v[3 * i];
            var b = v[3 * i + 1];
            var c = v[3 * i + 2];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return (min, max, area);
    }

    // 1 / tan(30 deg) * 960 / 2 / 10: pixels per world unit at 10 units
    static readonly float Ppu = 1f / MathF.Tan(MathF.PI / 6f) * 48f;

    [Fact]
    public void SpritesProjectThroughTheMainCameraAndHideBehindIt()
    {
        SpriteRenderer s = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            s = MakeSprite("bar", Vector3.Zero, Color.Red);
        });
        var (min, max, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        Assert.Equal(270f - Ppu, min.X, 0.5f);
        Assert.Equal(270f + Ppu, max.X, 0.5f);
        Assert.Equal(480f - Ppu, min.Y, 0.5f);
        Assert.Equal(4f * Ppu * Ppu, area, 5f);

        // a fill scaled along x from a left pivot, as health bars do
        s.pivot = new Vector2(0f, 0.5f);
        s.transform.localScale = new Vector3(0.25f, 1f, 1f);
        (min, max, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        Assert.Equal(270f, min.X, 0.5f);
        Assert.Equal(270f + 0.5f * Ppu, max.X, 0.5f);

        s.transform.localScale = Vector3.One;
        s.arc = 0.5f;
        s.sprite = Sprites.Circle;
        (_, _, area) = Extent(w.Ui.BuildWorldDrawList(540, 960));
        Assert.Equal(0.5f * MathF.PI * Ppu * Ppu, area, 0.02f * area);

        s.transform.position = new Vector3(0, 0, -20);
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).TriangleCount);

        s.transform.position = Vector3.Zero;
        s.gameObject.SetActive(false);
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).TriangleCount);
    }

    [Fact]
    public void BillboardsFaceTheCameraWhateverTheirTurn()
    {
        SpriteRenderer s = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            s = MakeSprite("ring", Vector3.Zero, Color.White);
            s.transform.rotation = Quat.Euler(0, 90, 0); // edge-on
        });
        Assert.True(Extent(w.Ui.BuildWorldDrawList(540, 960)).area < 1f);
        s.billboard = true;
        Assert.Equal(4f * Ppu * Ppu, Extent(w.Ui.BuildWorldDrawList(540, 960)).area, 5f);
    }

    [Fact]
    public void FarSpritesDrawFirstUnlessTheSortingOrderSaysOtherwise()
    {
        SpriteRenderer near = null!, far = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            near = MakeSprite("near", new Vector3(0, 0, 0), Color.Red);
            far = MakeSprite("far", new Vector3(0, 0, 5), Color.Blue);
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal(Color.Blue, list.TriangleColors[0]);
        Assert.Equal(Color.Red, list.TriangleColors[^1]);
        far.sortingOrder = 1;
        list = w.Ui.BuildWorldDrawList(540, 960);
        Assert.Equal(Color.Red, list.TriangleColors[0]);
        Assert.Equal(Color.Blue, list.TriangleColors[^1]);
    }

    [Fact]
    public void WorldTextsAndWorldCanvasesDrawAtTheirPlace()
    {
        WorldText label = null!;
        using var w = new UiWorld(_ =>
        {
            MakeCamera();
            var go = new GameObject("label");
            go.transform.position = new Vector3(0, 2, 0);
            label = go.AddComponent<WorldText>();
            label.text = "+100";
            label.fontSize = 0.5f;
            var cgo = new GameObject("WorldCanvas");
            var c = cgo.AddComponent<Canvas>();
            c.renderMode = RenderMode.WorldSpace;
            cgo.AddComponent<RectTransform>().sizeDelta = new Vector2(2, 2);
            UIElements.Element("fill", c, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        });
        var list = w.Ui.BuildWorldDrawList(540, 960);
        UiCommand text = default;
        foreach (var cmd in list.Commands) if (cmd.kind == UiCommandKind.Text) text = cmd;
        Assert.Equal("+100", UiDrawList.TextOf(text));
        Assert.Equal(0.5f * Ppu, text.fontSize, 0.01f);
        float width = 0f;
        foreach (var ch in "+100") width += ApproximateTextMeasurer.Instance.Advance(ch, text.fontSize);
        Assert.Equal(270f - width / 2f, text.origin.X, 0.01f);
        float lineH = ApproximateTextMeasurer.Instance.LineHeight(text.fontSize);
        Assert.Equal(480f - 2f * Ppu - lineH / 2f + (lineH - text.fontSize) / 2f, text.origin.Y, 0.01f);
        Assert.Equal(4f * Ppu * Ppu, Extent(list).area, 5f);

        label.transform.localScale = Vector3.Zero; // a floating text popping in from nothing
        list = w.Ui.BuildWorldDrawList(540, 960);
        foreach (var cmd in list.Commands) Assert.NotEqual(UiCommandKind.Text, cmd.kind);
    }

    [Fact]
    public void NoCameraDrawsNoWorldSprites()
    {
        using var w = new UiWorld(_ => MakeSprite("s", Vector3.Zero, Color.White));
        Assert.Equal(0, w.Ui.BuildWorldDrawList(540, 960).CommandCount);
    }
}
