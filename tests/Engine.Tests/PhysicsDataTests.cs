/*
 * Checks layer names and masks, colliders with unusable sizes, and colliders copied from a
 * template. The world tests build their objects in the delegate given to P.World, which first
 * resets the static layer tables, then advance with Step and read the outcome through queries, the
 * log and the contact count. Set lets a component be configured inside an expression, so one
 * switch can build the broken colliders.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class PhysicsDataTests
{
    [Fact]
    public void LayerNamesAndMasks()
    {
        P.Layers();
        Assert.Equal(6, LayerMask.NameToLayer("Player"));
        Assert.Equal(10, LayerMask.NameToLayer("Disable"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // A name that no layer holds adds no bit, so the mask is 1 << 6 | 1 << 7.
        Assert.Equal(64 | 128, LayerMask.GetMask("Player", "Enemy", "Nowhere"));
        LayerMask.SetLayerName(11, "Props");
        Assert.Equal(1 << 11, LayerMask.GetMask("Props"));
        // The name table is static, so without the reset "Props" would outlive this test.
        LayerMask.ResetNames();
        Assert.Equal(-1, LayerMask.NameToLayer("Props"));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("controller")]
    public void ABadSizeIsOneErrorNamingTheObjectAndTheColliderIsIgnored(string kind)
    {
        GameObject rock = null!;
        Collider col = null!;
        using var w = P.World(() =>
        {
            rock = new GameObject("Rock_07");
            col = kind switch
            {
                "box" => Set(rock.AddComponent<BoxCollider>(), b => b.size = new Vector3(0, 1, 1)),
                "sphere" => Set(rock.AddComponent<SphereCollider>(), s => s.radius = -1f),
                "capsule" => Set(rock.AddComponent<CapsuleCollider>(), c => c.radius = 0f),
                _ => Set(rock.AddComponent<CharacterController>(), c => c.height = 0f),
            };
            // The controller stays solid; the trigger sphere below still lets the pair count as a
            // contact once the size is valid.
            col.isTrigger = kind != "controller";
            P.Sphere("unit", Vector3.Zero, 0.5f, trigger: true);
        });
        // Five steps with one expected error show that the report is not repeated per step.
        w.Step(5);
        var errors = w.Log.Entries.Where(e => e.Type == LogType.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'Rock_07'", errors[0].Message, StringComparison.Ordinal);
        Assert.Same(col, errors[0].Context);
        Assert.Equal(0, w.Rt.GetSystem<PhysicsWorld>().ContactCount);
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 3f));
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 3f));
        P.Near(Vector3.Zero, col.bounds.size);

        // mended data works again
        switch (col)
        {
            case BoxCollider b: b.size = Vector3.One; break;
            case SphereCollider s: s.radius = 0.5f; break;
            case CapsuleCollider c: c.radius = 0.5f; break;
            case CharacterController c: c.height = 2f; break;
        }
        w.Step();
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 3f).Length);
        Assert.Equal(1, w.Rt.GetSystem<PhysicsWorld>().ContactCount);
    }

    /// <summary>
    /// Runs the change and hands the same component back, so each switch arm above is a single
    /// expression.
    /// </summary>
    static T Set<T>(T c, Action<T> change)
    {
        change(c);
        return c;
    }

    [Fact]
    public void TemplateCopiesKeepTheirShapes()
    {
        GameObject template = null!;
        using var w = P.World(() =>
        {
            template = GameObject.CreateTemplate("arrow");
            var b = template.AddComponent<BoxCollider>();
            b.size = new Vector3(0.1f, 0.1f, 0.8f);
            b.center = new Vector3(0, 0, 0.4f);
            b.isTrigger = true;
            var body = template.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 0.2f;
        });
        var copy = EngineObject.Instantiate(template, new Vector3(3, 1, 0), Quaternion.Identity);
        var cb = copy.GetComponent<BoxCollider>()!;
        Assert.True(cb.isTrigger);
        // The copy has no rotation, so its bounds keep the box size, and their centre is the
        // position plus the box centre: (3, 1, 0) + (0, 0, 0.4).
        P.Near(new Vector3(0.1f, 0.1f, 0.8f), cb.bounds.size);
        P.Near(new Vector3(3, 1, 0.4f), cb.bounds.center);
        Assert.Same(copy.GetComponent<Rigidbody>(), cb.attachedRigidbody);
        P.Near(0.2f, copy.GetComponent<Rigidbody>()!.mass);
        // The template owns a collider too, yet a query of radius 100 around the origin must not
        // return it.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 100f).Count(c => c.gameObject == template));
    }
}
