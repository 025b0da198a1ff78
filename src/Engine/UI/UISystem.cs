namespace Kestrune.Engine;

/// <summary>
/// The screen interface of a runtime: canvases and world sprites, the frame pass that places every
/// element, pointer routing to handlers (in the early update, before the components' updates) and
/// the draw lists the host turns into pixels.
/// </summary>
/// <remarks>
/// The class is split by concern: this file holds the registry of canvases, world sprites, texts, labels
/// and bodies in sight; UISystem.Layout the frame pass that places every element and keeps elements apart;
/// UISystem.Pointer the raycasts and the pointer routed to handlers; UISystem.DrawList the screen and world
/// draw lists; and UISystem.Labels how world labels are capped, moved in from the sides and faded.
/// </remarks>
public sealed partial class UISystem : EngineSystem
{
    readonly SlotList<Canvas> canvases = new(8);
    int registrations;

    readonly SlotList<SpriteRenderer> sprites = new(128);
    readonly SlotList<WorldText> texts = new(64);
    readonly SlotList<WorldLabel> labels = new(32);
    readonly SlotList<KeepInSight> sights = new(2);

    /// <summary>Measures text for layout; the host sets one that knows its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public IReadOnlyList<Canvas> Canvases => canvases.Items;

    public IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;

    public IReadOnlyList<WorldText> WorldTexts => texts.Items;

    // ---------------- registry ----------------

    internal void AddCanvas(Canvas c)
    {
        // A slot of zero or more marks a canvas that is already in the list, so a second call adds
        // nothing.
        if (c.slot >= 0) return;
        // Numbered only the first time, so a canvas that is removed and added again keeps its
        // place among equals.
        if (c.registration < 0) c.registration = registrations++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddSprite(SpriteRenderer s) => sprites.Add(s);

    internal void RemoveSprite(SpriteRenderer s) => sprites.Remove(s);

    internal void AddText(WorldText t) => texts.Add(t);

    internal void ExpectTexts(int more) => texts.Expect(more);

    internal void ExpectLabels(int more) => labels.Expect(more);

    internal void ExpectSprites(int more) => sprites.Expect(more);

    internal void RemoveText(WorldText t) => texts.Remove(t);

    internal void AddLabel(WorldLabel l)
    {
        labels.Add(l);
        labelsVersion++;
    }

    internal void RemoveLabel(WorldLabel l)
    {
        labels.Remove(l);
        labelsVersion++;
    }

    internal void AddSight(KeepInSight k) => sights.Add(k);

    internal void RemoveSight(KeepInSight k) => sights.Remove(k);
}
