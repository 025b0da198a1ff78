/*
 * Moves a crowd of bodies and runs a batch of physics queries until the steady state is reached,
 * then requires that further rounds allocate nothing. The test builds its scene through P, and its
 * local Round moves the units, steps physics and runs the queries, first as warm-up and then
 * inside ThreadAllocations.During. ContactCounter adds trigger events to static counts, which show
 * that the rounds really produced contacts.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Counts contacts without allocating.</summary>
public sealed class ContactCounter : Behaviour
{
    public static int enters, exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerExit(Collider other) => exits++;
}

[Collection(RunsAlone.Name)]
public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyStepsAndQueriesAllocateNothing()
    {
        var movers = new List<Transform>();
        var homes = new List<Vector3>();
        using var w = P.World(() =>
        {
            P.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), layer: P.GroundLayer);
            for (int i = 0; i < 30; i++) P.Box("rock", new Vector3(i * 2.5f - 37, 0.4f, (i % 5) * 3 - 6), new Vector3(0.8f, 0.8f, 0.8f), layer: 8);
            for (int i = 0; i < 100; i++)
            {
                // Units stand on a 10 by 10 grid 3 m apart, with odd ones on layer 7: i = 23 gives
                // x = 3 * 3 - 15 = -6 and z = 2 * 3 - 15 = -9.
                var s = P.Sphere("unit", new Vector3(i % 10 * 3 - 15, 0.5f, i / 10 * 3 - 15), 0.4f, layer: 6 + i % 2);
                s.AddComponent<ContactCounter>().enabled = false;
                var front = P.Box("front", Vector3.Zero, new Vector3(0.8f, 1, 1), trigger: true, layer: s.layer);
                front.transform.SetParent(s.transform, false);
                front.transform.localPosition = new Vector3(0, 0, 0.8f);
                movers.Add(s.transform);
                homes.Add(s.transform.position);
            }
            var crate = P.Box("crate", new Vector3(0, 3, 0), Vector3.One, layer: 8);
            crate.AddComponent<Rigidbody>().AddTorque(new Vector3(0, 2, 1), ForceMode.Impulse);
        });
        var buf = new Collider[32];
        var hits = new RaycastHit[32];
        float t = 0f;
        void Round()
        {
            t += 0.02f;
            for (int i = 0; i < movers.Count; i++)
            {
                // circles of 2 m, so the steady state is reached after one turn
                movers[i].position = homes[i] + new Vector3(MathF.Sin(t * 2f + i) * 2f, 0f, MathF.Cos(t * 2f + i) * 2f);
            }
            // Only the physics system is stepped, by the same 0.02 s as t, so the work of a whole
            // frame stays out of the count.
            w.Rt.GetSystem<PhysicsWorld>().FixedStep(0.02f);
            for (int i = 0; i < 50; i++)
            {
                var at = new Vector3(i - 25, 0.5f, (i * 7) % 30 - 15);
                Physics.OverlapBoxNonAlloc(at, new Vector3(0.5f), buf, Quaternion.Identity, 1 << 7);
                Physics.OverlapSphereNonAlloc(at, 2f, buf, 1 << 6 | 1 << 8);
                Physics.RaycastNonAlloc(at, Vector3.UnitX, hits, 20f);
                Physics.SphereCastNonAlloc(at, 0.3f, Vector3.UnitZ, hits, 5f);
                Physics.BoxCastNonAlloc(at, new Vector3(0.3f), Vector3.UnitZ, hits, Quaternion.Identity, 5f);
            }
        }
        ContactCounter.enters = ContactCounter.exits = 0;
        // 300 rounds are 6 s at 2 rad/s, about 1.9 turns of each circle.
        for (int i = 0; i < 300; i++) Round();
        // A scene without contacts would pass the allocation check and prove nothing.
        Assert.True(ContactCounter.enters > 100 && ContactCounter.exits > 100);
        long used = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 100; i++) Round();
        });
        Assert.Equal(0, used);
        // The counts run on from the warm-up, so this is a total over all 400 rounds.
        Assert.True(ContactCounter.exits > 150);
    }
}
