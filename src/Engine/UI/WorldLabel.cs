using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Makes the world sprites and texts on its object and below it one label on the screen (a count on
/// its panel, a timer ring): drawn over the scene, no taller than a set part of the screen
/// however near the camera it comes, moved in from the screen's sides while its anchor is in view, and
/// faded out where it would pass under a screen element that keeps labels out (<see cref="LabelKeepOut"/>).
/// </summary>
public sealed class WorldLabel : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<UISystem>().ExpectLabels(copies);
    }

    /// <summary>The most of the screen's height that one world unit of the label may cover.</summary>
    public float maxScreenScale = 0.07f;

    /// <summary>Moves the label in from the screen's sides (and bottom) while its anchor is on the screen.</summary>
    public bool keepOnScreen = true;

    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    // This frame's placement, worked out by the interface's world pass.
    [RuntimeState] internal bool placed;
    [RuntimeState] internal Matrix4x4 toScreenPlace = Matrix4x4.Identity;
    [RuntimeState] internal float scale = 1f, alpha = 1f;
    [RuntimeState] internal Vector2 min, max;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().AddLabel(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.RemoveLabel(this);
}
