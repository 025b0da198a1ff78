using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Which of the game's triggers meet what, under the game's collision table.</summary>
public class CollisionTableTests
{
    sealed class Heard : Behaviour
    {
        public readonly List<string> names = new();

        protected override void OnTriggerEnter(Collider other) => names.Add(other.name);
    }

    public enum Body
    {
        Solid,
        Trigger,
        Flying,
    }

    /// <summary>A trigger of one layer and a body of another, overlapping: whether the trigger hears it.</summary>
    [Theory]
    // the soldiers' front triggers and the other side's bodies, both ways
    [InlineData(Layer.Player, Layer.Enemy, Body.Solid, true)]
    [InlineData(Layer.Enemy, Layer.Player, Body.Solid, true)]
    [InlineData(Layer.Player, Layer.Enemy, Body.Trigger, true)]
    // an arrow (on its shooter's layer, flying on a rigid body) into a soldier of the other side, or a building
    [InlineData(Layer.Enemy, Layer.Player, Body.Flying, true)]
    [InlineData(Layer.Player, Layer.Enemy, Body.Flying, true)]
    [InlineData(Layer.Objects, Layer.Player, Body.Flying, true)]
    [InlineData(Layer.Objects, Layer.Enemy, Body.Flying, true)]
    // the hero at a plot, in front of a rock, on an upgrade pad or a volume of the enemy half
    [InlineData(Layer.Objects, Layer.Player, Body.Solid, true)]
    [InlineData(Layer.Player, Layer.Objects, Body.Solid, true)]
    [InlineData(Layer.Default, Layer.Player, Body.Solid, true)]
    [InlineData(Layer.Default, Layer.Enemy, Body.Solid, true)]
    // scene pieces among themselves
    [InlineData(Layer.Default, Layer.Default, Body.Solid, true)]
    // a side never meets itself, nor rocks and plots each other
    [InlineData(Layer.Player, Layer.Player, Body.Solid, false)]
    [InlineData(Layer.Enemy, Layer.Enemy, Body.Solid, false)]
    [InlineData(Layer.Player, Layer.Player, Body.Flying, false)]
    [InlineData(Layer.Objects, Layer.Objects, Body.Solid, false)]
    // what has fallen or broken off meets nothing
    [InlineData(Layer.Disable, Layer.Player, Body.Solid, false)]
    [InlineData(Layer.Player, Layer.Disable, Body.Solid, false)]
    [InlineData(Layer.Objects, Layer.Disable, Body.Flying, false)]
    public void TheGamesTriggersHearWhatTheyMustAndNothingElse(int triggerLayer, int bodyLayer, Body body, bool heard)
    {
        Heard ear = null!;
        using var w = GameWorld.With(() =>
        {
            var zone = new GameObject("zone") { layer = triggerLayer };
            zone.transform.position = new Vector3(0f, 1f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f, 2f, 2f);
            ear = zone.AddComponent<Heard>();

            var other = new GameObject("other") { layer = bodyLayer };
            if (body == Body.Flying)
            {
                // passes right through the zone within one fixed step
                other.transform.position = new Vector3(-3f, 1f, 0f);
                other.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.6f);
                other.GetComponent<BoxCollider>()!.isTrigger = true;
                var rb = other.AddComponent<Rigidbody>();
                rb.useGravity = false;
                rb.velocity = new Vector3(300f, 0f, 0f);
            }
            else
            {
                other.transform.position = new Vector3(0.5f, 1f, 0f);
                var s = other.AddComponent<SphereCollider>();
                s.radius = 0.5f;
                s.isTrigger = body == Body.Trigger;
            }
        });
        w.Frames(3);
        Assert.Equal(heard ? new[] { "other" } : Array.Empty<string>(), ear.names);
    }
}
