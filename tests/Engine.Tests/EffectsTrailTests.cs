/*
 * Checks how a trail records, ages and drops the points behind a moving object. Scene builds a
 * world holding one "blade" object with a TrailRenderer, and MoveAndStep then moves that object
 * along x and steps the runtime, so the expected positions are plain multiples of the move. Ages
 * come only from the number of frames stepped at Dt. The tests read the trail through two views:
 * the recorded points, oldest first, and the drawn vertices, head first.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class EffectsTrailTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so ages add up without rounding: four frames are
    /// exactly the 0.5 s that Scene gives the trail.
    /// </summary>
    const float Dt = 0.125f;

    /// <summary>
    /// The setup runs inside the scene callback, after the defaults, so it can override them before
    /// the first step. TestWorld loads the scene in its constructor, which is why tr is set on
    /// return.
    /// </summary>
    static TrailRenderer Scene(out TestWorld world, Action<TrailRenderer>? setup = null)
    {
        TrailRenderer? tr = null;
        world = new TestWorld(() =>
        {
            tr = new GameObject("blade").AddComponent<TrailRenderer>();
            tr.time = 0.5f;
            tr.minVertexDistance = 0.5f;
            setup?.Invoke(tr);
        });
        return tr!;
    }

    static void MoveAndStep(TestWorld w, TrailRenderer tr, float dx, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the step, so the first point recorded lies at dx and not at
            // the origin.
            tr.transform.position += new Vector3(dx, 0, 0);
            w.Rt.Step(Dt);
        }
    }

    [Fact]
    public void RecordsPointsAsTheObjectMovesAndTheyExpire()
    {
        var tr = Scene(out var w);
        using (w)
        {
            MoveAndStep(w, tr, 1f, 3);
            Assert.Equal(3, tr.positionCount);
            Assert.Equal(new Vector3(1, 0, 0), tr.GetPosition(0));
            Assert.Equal(new Vector3(3, 0, 0), tr.GetPosition(2));

            // small moves below the vertex distance add no point, but the head follows
            MoveAndStep(w, tr, 0.2f, 1);
            Assert.Equal(3, tr.positionCount);
            Assert.Equal(4, tr.vertexCount);
            // Vertex 0 is the head, whereas GetPosition(0) is the oldest point: the two run in
            // opposite directions.
            tr.GetVertex(0, out var headPos, out var headWidth, out _);
            Assert.Equal(3.2f, headPos.X, 4);
            Assert.Equal(tr.startWidth, headWidth);

            // standing still, the points age out after the trail's time; one stays where it stands
            MoveAndStep(w, tr, 0f, 4);
            Assert.Equal(1, tr.positionCount);
            Assert.Equal(3.2f, tr.GetPosition(0).X, 4);
            Assert.Equal(1, tr.vertexCount);
        }
    }

    [Fact]
    public void StopsRecordingWhileNotEmittingAndOldPointsStillExpire()
    {
        var tr = Scene(out var w);
        using (w)
        {
            MoveAndStep(w, tr, 1f, 2);
            tr.emitting = false;
            MoveAndStep(w, tr, 1f, 2);
            Assert.Equal(2, tr.positionCount);
            Assert.Equal(2, tr.vertexCount); // no live head while off
            Assert.Equal(new Vector3(2, 0, 0), tr.GetPosition(1));
            // The points are now 0.625 and 0.5 s old, so one whose age equals the trail's time is
            // gone too.
            MoveAndStep(w, tr, 1f, 2);
            Assert.Equal(0, tr.positionCount);
            tr.emitting = true;
            MoveAndStep(w, tr, 1f, 1);
            Assert.Equal(new Vector3(7, 0, 0), tr.GetPosition(0));
        }
    }

    [Fact]
    public void WidthAndColourBlendFromHeadToTailByAge()
    {
        var tr = Scene(out var w, t =>
        {
            t.startWidth = 1f;
            t.endWidth = 0f;
            t.startColor = Color.White;
            t.endColor = Color.Clear;
        });
        using (w)
        {
            MoveAndStep(w, tr, 1f, 3);
            // newest recorded this frame (age 0), the oldest two frames ago (age 0.25 of 0.5)
            tr.GetVertex(2, out var pos, out var width, out var color);
            Assert.Equal(new Vector3(1, 0, 0), pos);
            Assert.Equal(0.5f, width, 4);
            Assert.Equal(0.5f, color.a, 4);
        }
    }

    [Fact]
    public void ClearAndReactivationDropThePoints()
    {
        var tr = Scene(out var w);
        using (w)
        {
            MoveAndStep(w, tr, 1f, 3);
            tr.Clear();
            Assert.Equal(0, tr.vertexCount);
            MoveAndStep(w, tr, 1f, 3);
            tr.gameObject.SetActive(false);
            tr.transform.position = new Vector3(100, 0, 0);
            tr.gameObject.SetActive(true);
            w.Rt.Step(Dt);
            Assert.Equal(1, tr.positionCount);
            Assert.Equal(new Vector3(100, 0, 0), tr.GetPosition(0));
        }
    }

    [Fact]
    public void KeepsAtMostItsCapacityDroppingTheOldest()
    {
        var tr = Scene(out var w, t => t.time = 1000f);
        using (w)
        {
            MoveAndStep(w, tr, 1f, TrailRenderer.MaxPoints + 10);
            // The moves record x = 1, 2, 3 and so on; the first ten are pushed out, leaving x = 11
            // as the oldest.
            Assert.Equal(TrailRenderer.MaxPoints, tr.positionCount);
            Assert.Equal(11f, tr.GetPosition(0).X);
        }
    }
}
