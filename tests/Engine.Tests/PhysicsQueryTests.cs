/*
 * Tests the overlap, ray and cast queries of Physics against small scenes whose answers can be
 * worked out by hand. Each scene is built in the delegate passed to P.World, and most queries run
 * without a step, so colliders must be found from their current transforms. The NonAlloc variants
 * write into a caller's buffer and return a count; Names turns that filled part into a string,
 * which checks both content and order. Overlaps are expected in creation order, and ray hits from
 * near to far.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// Joins the names of the first n entries only, because later slots may still hold colliders
    /// from an earlier query.
    /// </summary>
    static string Names(Collider[] found, int n)
    {
        var s = new List<string>();
        for (int i = 0; i < n; i++) s.Add(found[i].name);
        return string.Join(",", s);
    }

    [Fact]
    public void OverlapsFilterByMaskAndTriggersAndListInCreationOrder()
    {
        using var w = P.World(() =>
        {
            P.Sphere("e1", new Vector3(1, 0, 0), 0.5f, layer: 7);
            P.Box("p1", new Vector3(-1, 0, 0), Vector3.One, layer: 6);
            P.Box("e2", new Vector3(0, 0, 1), Vector3.One, trigger: true, layer: 7);
            P.Sphere("far", new Vector3(9, 0, 0), 0.5f, layer: 7);
            P.Sphere("e3", new Vector3(0, 0, -1), 0.5f, layer: 7);
            P.Sphere("dead", new Vector3(0, 0, 0), 0.5f, layer: P.DisableLayer);
        });
        var buf = new Collider[8];
        int enemyMask = 1 << LayerMask.NameToLayer("Enemy");
        Assert.Equal(128, enemyMask);

        // p1 is on another layer and far is out of reach. The trigger e2 counts, since triggers
        // are included unless the caller says otherwise.
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buf, enemyMask);
        Assert.Equal("e1,e2,e3", Names(buf, n));
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buf, enemyMask, QueryTriggerInteraction.Ignore);
        Assert.Equal("e1,e3", Names(buf, n));
        n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2, 1, 2), buf, Quaternion.Identity, LayerMask.GetMask("Player", "Enemy"));
        Assert.Equal("e1,p1,e2,e3", Names(buf, n));
        // The layer collision table makes the Disable layer touch nothing, but queries go by their
        // mask alone, so dead is found.
        n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2, 1, 2), buf, Quaternion.Identity, Physics.AllLayers);
        Assert.Equal("e1,p1,e2,e3,dead", Names(buf, n));

        var small = new Collider[2];
        // Three colliders match but the buffer holds two: the count stops at the buffer's length
        // and the third match is dropped.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, small, enemyMask));
        Assert.Equal("e1,e2", Names(small, 2));
        Assert.Equal(new[] { "e1", "e2", "e3" }, Physics.OverlapSphere(Vector3.Zero, 2f, enemyMask).Select(c => c.name));
    }

    [Fact]
    public void QueriesSeeMovesMadeSinceTheLastStepAndForgetDisabledColliders()
    {
        GameObject a = null!;
        using var w = P.World(() => a = P.Sphere("a", new Vector3(50, 0, 50), 0.5f));
        var buf = new Collider[4];
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buf));
        // There is no step between the move and the query, so the query itself must pick up the
        // new position.
        a.transform.position = Vector3.Zero;
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buf));
        a.GetComponent<SphereCollider>()!.enabled = false;
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buf));
        // A collider created after the world was built is also found without a step. The box
        // covers x from 0 to 1 and so reaches into the query sphere.
        var b = P.Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buf));
        Assert.Same(b.GetComponent<BoxCollider>(), buf[0]);
    }

    [Fact]
    public void QueriesSeeCollidersCarriedByAMovedParentHoweverOftenItMoves()
    {
        GameObject root = null!, mid = null!, leaf = null!;
        using var w = P.World(() =>
        {
            root = new GameObject("root");
            mid = new GameObject("mid");
            // Passing false keeps local positions, so the leaf's world position is the root's plus
            // the mid's offset.
            mid.transform.SetParent(root.transform, false);
            leaf = P.Sphere("leaf", Vector3.Zero, 0.5f);
            leaf.transform.SetParent(mid.transform, false);
            root.transform.position = new Vector3(50, 0, 50);
        });
        var buf = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(50, 0, 50), 1f, buf));
        // moved twice before anyone looks, through a part that is still out of date in between
        root.transform.position = new Vector3(20, 0, 0);
        mid.transform.localPosition = new Vector3(0, 0, 3);
        root.transform.position = new Vector3(-10, 0, 0);
        // The leaf now belongs at (-10, 0, 0) + (0, 0, 3). Finding it at (20, 0, 3) would mean the
        // position between the two root moves had stuck.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(20, 0, 3), 1f, buf));
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-10, 0, 3), 1f, buf));
        // The step brings stored positions up to date, after which a move of the middle object
        // alone must again reach the leaf.
        w.Rt.Step(0.02f);
        mid.transform.localPosition = new Vector3(0, 0, -3);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(-10, 0, -3), 1f, buf));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(-10, 0, 3), 1f, buf));
    }

    [Fact]
    public void ATransformSetToWhatItHoldsIsNoMove()
    {
        GameObject a = null!;
        using var w = P.World(() => a = P.Sphere("a", new Vector3(3, 0, 4), 0.5f));
        var t = a.transform;
        // The version must change with a real move only; writing back equal values, in world or
        // local terms, has to leave it alone.
        int v = t.version;
        t.position = new Vector3(3, 0, 4);
        t.localPosition = new Vector3(3, 0, 4);
        t.rotation = t.rotation;
        Assert.Equal(v, t.version);
        t.position = new Vector3(3, 0, 5);
        Assert.NotEqual(v, t.version);
        var buf = new Collider[2];
        // The query reaches down to z = 4.8, while the sphere at its old place would end at 4.5,
        // so only the new position can give a hit.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3, 0, 5), 0.2f, buf));
    }

    [Fact]
    public void RotatedBoxesOverlapByTheirTrueShape()
    {
        using var w = P.World(() =>
        {
            // a long thin bar along the diagonal x = z
            var bar = P.Box("bar", Vector3.Zero, new Vector3(4, 1, 0.4f));
            bar.transform.rotation = Quat.Euler(0, -45, 0);
        });
        var buf = new Collider[2];
        var tiny = new Vector3(0.05f);
        // The point is 1.414 along the bar, whose half length is 2.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(1, 0, 1), tiny, buf, Quaternion.Identity));
        // inside the bar's bounding box, far off the bar itself
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(1.3f, 0, -1.3f), tiny, buf, Quaternion.Identity));
        // The point is 1.838 from the bar's centre line and the bar is 0.2 thick to each side, so
        // a radius of 0.3 stays well short. The bounds reach 1.556 on x and z and do contain the
        // point.
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(1.3f, 0, -1.3f), 0.3f, buf));
        // a box turned the same way along the bar's length touches it; turned across it does not reach
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(1.6f, 0, 1.6f), new Vector3(0.5f, 0.5f, 0.05f), buf, Quat.Euler(0, -45, 0)));
        // The centre is 2.546 along the diagonal and the box extends only 0.05 that way, to 2.496,
        // beyond the bar's end at 2. The box before it sits at 2.263 and reaches back 0.5, to
        // 1.763, which touches.
        Assert.Equal(0, Physics.OverlapBoxNonAlloc(new Vector3(1.8f, 0, 1.8f), new Vector3(0.5f, 0.5f, 0.05f), buf, Quat.Euler(0, 45, 0)));
    }

    /// <summary>
    /// Each cube reaches half a face diagonal, 0.7071, towards the other, so the edges meet at
    /// 1.414. At 1.38 they overlap by about 0.034, and at 1.45 a gap of about 0.036 remains.
    /// </summary>
    [Theory]
    [InlineData(1.38f, true)]
    [InlineData(1.45f, false)]
    public void CrossedEdgesAreSeparatedOnlyByTheirCrossAxis(float height, bool touching)
    {
        // two cubes meeting edge to edge (contact at a height of 1.414), the whole pair turned
        // off the world axes: neither the bounds nor any face axis can separate them
        var turn = Quat.Euler(30, 20, 10);
        using var w = P.World(() =>
        {
            var a = P.Box("a", Vector3.Zero, Vector3.One);
            a.transform.rotation = turn * Quat.Euler(0, 0, 45);
        });
        var buf = new Collider[2];
        // The offset is turned together with both cubes, which keeps the pair's relative pose the
        // same as before the turn.
        var at = Vector3.Transform(new Vector3(0, height, 0), turn);
        int n = Physics.OverlapBoxNonAlloc(at, new Vector3(0.5f), buf, turn * Quat.Euler(45, 0, 0));
        Assert.Equal(touching ? 1 : 0, n);
    }

    [Fact]
    public void RaysReportDistancePointAndNormalNearestFirst()
    {
        using var w = P.World(() =>
        {
            P.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            P.Sphere("ball", new Vector3(0, 0.5f, 12), 1f);
            var cap = new GameObject("pole");
            cap.transform.position = new Vector3(0, 0, 20);
            cap.AddComponent<CapsuleCollider>().radius = 0.5f;
            P.Sphere("ghost", new Vector3(0, 0, 2), 0.3f, trigger: true);
        });
        // Ignoring triggers lets the ray pass the ghost at z = 2 and stop at the wall's near face,
        // 5 - 1 = 4.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.collider.name);
        P.Near(4f, hit.distance);
        P.Near(new Vector3(0, 0, 4), hit.point);
        P.Near(new Vector3(0, 0, -1), hit.normal);

        var hits = new RaycastHit[8];
        // Without a trigger argument the ghost is reported as well, which makes four hits.
        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(4, n);
        Assert.Equal(new[] { "ghost", "wall", "ball", "pole" }, hits.Take(n).Select(h => h.collider.name));
        // the ray meets the ball off its centre: the normal leans up
        P.Near(12f - MathF.Sqrt(0.75f), hits[2].distance);
        // The normal is the hit point minus the ball's centre, divided by the radius 1. The ray
        // passes 0.5 below the centre, hence -0.5 on y.
        P.Near(new Vector3(0, -0.5f, -MathF.Sqrt(0.75f)), hits[2].normal);
        P.Near(19.5f, hits[3].distance);

        // The four misses have different causes: a length just short of the wall, the opposite
        // direction, a mask without matching layers, and a direction of zero length, which yields
        // no hit instead of an error.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 7));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
    }

    [Fact]
    public void LongRaysCrossTheGridAndFindFarColliders()
    {
        using var w = P.World(() =>
        {
            // The row crosses z = 60 at intervals of 7. The diagonal ray passes there at x = 60,
            // between the spheres at 56 and 63, and misses both.
            for (int i = 0; i < 40; i++) P.Sphere("s" + i, new Vector3(i * 7 - 140, 0, 60), 0.5f);
            P.Box("target", new Vector3(80, 0.5f, 80), Vector3.One);
            P.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        });
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        Assert.True(Physics.Raycast(new Vector3(-50, 0.5f, -50), dir, out var hit));
        Assert.Equal("target", hit.collider.name);
        // The ray runs 0.5 above the ground's top and meets the target at its near upright edge, x
        // = z = 79.5, after about 183 units.
        P.Near(Vector3.Distance(new Vector3(-50, 0, -50), new Vector3(79.5f, 0, 79.5f)) , hit.distance, 0.8f);
        Assert.True(Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.collider.name);
        P.Near(10f, hit.distance);
    }

    [Fact]
    public void SphereAndBoxCastsStopAtTheFirstContact()
    {
        using var w = P.World(() =>
        {
            P.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
            P.Sphere("ball", new Vector3(3, 0, 5), 1f);
            var cap = new GameObject("pole");
            cap.transform.position = new Vector3(-3, 0, 5);
            cap.AddComponent<CapsuleCollider>().radius = 0.5f;
        });
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("wall", hit.collider.name);
        // The distance is the travel of the sphere's centre, 4 - 0.5, while the point lies on the
        // wall itself.
        P.Near(3.5f, hit.distance);
        P.Near(new Vector3(0, 0, -1), hit.normal);
        P.Near(new Vector3(0, 0, 4), hit.point);

        // grazing the wall's edge with a sphere: the rounded corner decides
        Assert.True(Physics.SphereCast(new Vector3(1.3f, 1.3f, 0), 0.5f, Vector3.UnitZ, out hit, 10f, 1));
        // The centre passes 0.3 outside the wall's corner on both x and y. Contact comes when 0.3²
        // + 0.3² + dz² = 0.5², so dz is about 0.265 and the distance about 3.735.
        float dz = MathF.Sqrt(0.25f - 2 * 0.3f * 0.3f);
        P.Near(4f - dz, hit.distance, 2e-3f);

        Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, 10f));
        Assert.Equal("wall", hit.collider.name);
        P.Near(3.5f, hit.distance);
        P.Near(new Vector3(0, 0, -1), hit.normal);

        Assert.True(Physics.BoxCast(new Vector3(3, 0, 0), new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, 10f));
        Assert.Equal("ball", hit.collider.name);
        P.Near(3.5f, hit.distance);
        P.Near(new Vector3(0, 0, -1), hit.normal);

        Assert.True(Physics.BoxCast(new Vector3(-3, 0, 0), new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, 10f));
        Assert.Equal("pole", hit.collider.name);
        // The pole's near side is at z = 4.5 and the box's front is 0.5 ahead of its centre, which
        // leaves 4.
        P.Near(4f, hit.distance, 1e-3f);
        P.Near(new Vector3(0, 0, -1), hit.normal, 1e-2f);

        var hits = new RaycastHit[4];
        // With a radius of 3.5 the sphere spans x from -3.5 to 3.5 and meets the wall, the ball
        // and the pole.
        Assert.Equal(3, Physics.SphereCastNonAlloc(new Vector3(0, 0, 0), 3.5f, Vector3.UnitZ, hits, 10f));
        Assert.Equal(0, Physics.BoxCastNonAlloc(new Vector3(0, 5, 0), new Vector3(0.5f), Vector3.UnitZ, hits, Quaternion.Identity, 10f));
    }

    [Fact]
    public void ACastOfLengthZeroReportsWhatTheShapeOverlaps()
    {
        using var w = P.World(() =>
        {
            P.Box("rock", new Vector3(0, 0.5f, 1), Vector3.One, layer: 8);
            P.Box("rock2", new Vector3(0.4f, 0.5f, 1.2f), Vector3.One, layer: 8);
            P.Box("behind", new Vector3(0, 0.5f, 3), Vector3.One, layer: 8);
            P.Box("enemy", new Vector3(0, 0.5f, 1), Vector3.One, layer: 7);
        });
        var hits = new RaycastHit[4];
        // The mask 256 is layer 8, which leaves out enemy. The box ends at z = 1.35, so behind,
        // starting at 2.5, is not reached, while rock2 begins at x = -0.1 and is.
        int n = Physics.BoxCastNonAlloc(new Vector3(0, 0.5f, 1), new Vector3(0.35f, 0.5f, 0.35f), Vector3.UnitZ, hits, Quaternion.Identity, 0f, 256);
        Assert.Equal(new[] { "rock", "rock2" }, hits.Take(n).Select(h => h.collider.name));
        Assert.All(hits.Take(n), h => Assert.Equal(0f, h.distance));
        // The sphere also covers the three boxes on layer 8; the mask alone reduces the result to
        // enemy.
        n = Physics.SphereCastNonAlloc(new Vector3(0, 0.5f, 1), 2f, Vector3.UnitY, hits, 0f, 1 << 7);
        Assert.Equal(1, n);
        Assert.Equal("enemy", hits[0].collider.name);
    }
}
