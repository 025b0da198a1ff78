/*
 * Drives single rigid bodies through falling, friction, forces, torque, kinematic hold and
 * rejected mass, and compares them with hand-worked mechanics. Crate builds the box and its body
 * inside the P.World callback, and w.Step then advances time by 0.02 s a step. Tolerances are
 * loose where the result depends on how motion is integrated and tight where a body must come to
 * rest.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class PhysicsBodyTests
{
    static Rigidbody Crate(string name, Vector3 pos, Vector3 size, int layer = 0)
    {
        var go = P.Box(name, pos, size, layer: layer);
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void ABodyFallsAndComesToRestOnTheGround()
    {
        Rigidbody body = null!;
        using var w = P.World(() => body = Crate("crate", new Vector3(0, 5, 0), Vector3.One));
        w.Step(25); // half a second
        float y = body.transform.position.Y;
        Assert.InRange(y, 3.6f, 3.9f); // 5 - g t^2 / 2 = 3.77
        Assert.True(body.velocity.Y < -4f);

        // Three more seconds. No floor is made here, yet the crate must stop at half its own
        // height, so y 0 acts as ground in this world.
        w.Step(150);
        P.Near(0.5f, body.transform.position.Y, 1e-3f);
        Assert.True(body.IsSleeping());
        // Exact, not near: a sleeping body must have its velocity cleared, not merely small.
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void FrictionStopsASlidingBody()
    {
        Rigidbody body = null!;
        using var w = P.World(() => body = Crate("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        // Starts already touching the ground, so friction acts at once. The 0.76 below corresponds
        // to a mu of about 0.6, which stops the crate in roughly half a second of the two allowed.
        body.velocity = new Vector3(3, 0, 0);
        w.Step(100);
        var p = body.transform.position;
        Assert.InRange(p.X, 0.5f, 1.2f); // v^2 / (2 mu g) = 0.76
        P.Near(0.5f, p.Y, 1e-3f);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void ImpulsesAndForcesUseTheMassVelocityChangesDoNot()
    {
        Rigidbody body = null!;
        using var w = P.World(() => body = Crate("crate", new Vector3(0, 10, 0), Vector3.One));
        body.useGravity = false;
        body.mass = 2f;
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse shows in the velocity before any step: 4 / 2 = 2. The velocity change after
        // it adds its full 1 despite the mass of 2.
        P.Near(new Vector3(2, 0, 0), body.velocity);
        body.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        P.Near(new Vector3(2, 0, 1), body.velocity);
        // One second without gravity, so the body moves by exactly its velocity and y stays at 10.
        w.Step(50);
        P.Near(new Vector3(2, 10, 1), body.transform.position, 1e-2f);

        body.AddForce(new Vector3(0, 0, -100), ForceMode.Force); // one step: dv = F / m * dt = -1
        // Unlike the impulses, a force needs a step to take effect: -100 / 2 * 0.02 = -1, which
        // cancels the z velocity.
        w.Step();
        P.Near(new Vector3(2, 0, 0), body.velocity);
    }

    [Fact]
    public void ATorqueImpulseSpinsTheBodyWithinItsLimit()
    {
        Rigidbody body = null!;
        using var w = P.World(() => body = Crate("piece", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f)));
        body.useGravity = false;
        body.AddTorque(new Vector3(0, 0.01f, 0), ForceMode.Impulse);
        // I = m (a^2 + b^2) / 12 about y for a half-metre cube
        P.Near(0.01f / (0.5f / 12f), body.angularVelocity.Y, 1e-3f);
        // Unclamped this would add 7 / 0.0417 = 168 rad/s, far beyond the limit, so the length
        // must equal maxAngularVelocity.
        body.AddTorque(new Vector3(0, 7, 0), ForceMode.Impulse);
        P.Near(body.maxAngularVelocity, body.angularVelocity.Length(), 1e-3f);
        var before = body.transform.rotation;
        w.Step(5);
        Assert.True(Quat.Angle(before, body.transform.rotation) > 10f);
    }

    [Fact]
    public void KinematicBodiesStayPutUntilReleased()
    {
        Rigidbody body = null!;
        using var w = P.World(() =>
        {
            body = Crate("piece", new Vector3(0, 2, 0), Vector3.One);
            body.isKinematic = true;
        });
        // Gravity is still on here; only isKinematic holds the body at 2.
        w.Step(20);
        P.Near(2f, body.transform.position.Y);
        body.isKinematic = false;
        // With a mass of 1 it leaves at 3 m/s upwards, so after 0.1 s it is still rising, near
        // 2.25.
        body.AddForce(new Vector3(1, 3, 0), ForceMode.Impulse);
        w.Step(5);
        Assert.True(body.transform.position.Y > 2f);
        w.Step(200);
        P.Near(0.5f, body.transform.position.Y, 1e-3f);
    }

    [Fact]
    public void BodiesRestOnGroundLayerBoxes()
    {
        Rigidbody body = null!;
        using var w = P.World(() =>
        {
            P.Box("platform", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), layer: P.GroundLayer);
            body = Crate("crate", new Vector3(0, 4, 0), Vector3.One);
        });
        w.Step(150);
        // The platform's top is at 1, plus half the crate.
        P.Near(1.5f, body.transform.position.Y, 1e-3f);
    }

    [Fact]
    public void ABadMassIsReportedAndIgnored()
    {
        Rigidbody body = null!;
        using var w = P.World(() => body = Crate("crate", new Vector3(0, 2, 0), Vector3.One));
        // The setter must not throw: it logs an error naming the object and keeps the old mass of
        // 1.
        body.mass = 0f;
        Assert.Equal(1f, body.mass);
        Assert.True(w.Log.Has(LogType.Error, "'crate'"));
    }
}
