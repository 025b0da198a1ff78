/*
 * Builds a small fixed scene that puts the renderer's features side by side in front of one
 * camera. Build runs once and adds the objects in turn. Unit and Part assemble the figures, and
 * Bar turns an empty object above each figure into a health bar. After that only the engine's own
 * components and Circler, which moves the comet each frame, change the picture.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>One of everything the renderer draws: lit units, a particle burst, a trail, health bars, a ring, a button and text.</summary>
internal static class OneOfEverything
{
    public static void Build()
    {
        // The plane mesh is drawn at three times its size in x and z, and casts no shadow itself.
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(3, 1, 3);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.mesh = PrimitiveMesh.Plane;
        gr.sharedMaterial = new Material(Color.Rgb(104, 168, 76));
        gr.castShadows = false;

        var blue = new Material(Color.Rgb(66, 118, 206));
        var red = new Material(Color.Rgb(190, 58, 48));
        var skin = new Material(Color.Rgb(238, 196, 160));
        for (int i = 0; i < 6; i++)
        {
            bool enemy = i >= 3;
            // The first three units are blue at z = 0 and the last three red at z = 4, in steps of
            // 1.6 from x = -4 to x = 4, so the back row shows between and beside the front one.
            var unit = Unit("Unit " + i, new Vector3(-4f + i * 1.6f, 0f, enemy ? 4f : 0f), enemy ? red : blue, skin);
            var life = new GameObject("Health");
            life.transform.SetParent(unit.transform, false);
            life.transform.localPosition = new Vector3(0, 2.5f, 0);
            // Amounts climb with the index from 0.3 for unit 0 to 0.9 for unit 5, so the bars show
            // six different lengths.
            Bar(life, enemy ? Color.Rgb(220, 60, 50) : Color.Rgb(80, 200, 90), 0.3f + 0.12f * i);
        }

        var burst = new GameObject("Burst");
        burst.transform.position = new Vector3(0f, 0.5f, 2f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        // With no steady rate, the particles come only from the burst of 40 at the start of each
        // one-second loop. Lifetimes run to 1.4 seconds, past the loop's end, so the last of one
        // burst overlap the next.
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 40)];
        ps.startLifetime = ParticleRange.Between(0.8f, 1.4f);
        ps.startSpeed = ParticleRange.Between(3f, 6f);
        ps.startSize = ParticleRange.Between(0.25f, 0.5f);
        ps.startColor = ParticleColor.Between(Color.Rgb(255, 210, 80), Color.Rgb(255, 120, 40));
        ps.gravityModifier = 0.6f;
        ps.shape = ParticleShape.Sphere(0.3f);
        ps.colorOverLifetime = ParticleGradient.FadeOut;

        var comet = new GameObject("Comet");
        // Only a starting place: Circler sets the position outright in its Update, so moving the
        // comet's path means changing the numbers there.
        comet.transform.position = new Vector3(3f, 1.2f, 2f);
        comet.AddComponent<Circler>();
        var cr = comet.AddComponent<MeshRenderer>();
        cr.mesh = PrimitiveMesh.Sphere;
        cr.sharedMaterial = new Material(Color.Rgb(250, 240, 200));
        comet.transform.localScale = new Vector3(0.3f);
        var trail = comet.AddComponent<TrailRenderer>();
        // At Circler's 2.5 radians a second on a radius of 2.5, 0.8 seconds of trail covers 2
        // radians, about 5 units of path. The end keeps the start's colour with zero alpha, so the
        // tail fades without changing hue.
        trail.time = 0.8f;
        trail.startWidth = 0.35f;
        trail.endWidth = 0f;
        trail.startColor = Color.Rgb(120, 200, 255);
        trail.endColor = Color.Rgb(120, 200, 255, 0);

        var ring = new GameObject("Ring");
        // Turned by 90 degrees to lie flat, and lifted 0.05 so that it doesn't share the ground's
        // plane and flicker against it.
        ring.transform.position = new Vector3(-3f, 0.05f, 3f);
        ring.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var rr = ring.AddComponent<SpriteRenderer>();
        rr.sprite = Sprites.Ring;
        rr.size = new Vector2(2f, 2f);
        rr.color = Color.Rgb(255, 220, 90);
        rr.arc = 0.7f;

        var label = new GameObject("Label");
        label.transform.position = new Vector3(0f, 3.4f, 4f);
        var wt = label.AddComponent<WorldText>();
        wt.text = "Enemy wave";
        wt.fontSize = 0.6f;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 7f, -7f), Quat.Euler(38f, 0f, 0f));
        cam.AddComponent<Camera>();

        // The title and the button take this object's transform as their parent, so the canvas has
        // to be made before them.
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        var title = UIElements.Element("Title", canvasObject.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(0f, 160f), new Vector2(0.5f, 1f));
        UIElements.Label(title, "Kestrune", 96f, Color.White);
        var play = UIElements.Element("Play", canvasObject.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(520f, 170f));
        UIElements.Button(play, Color.Rgb(70, 170, 90), "Upgrade", 72f);
    }

    /// <summary>
    /// The origin is at the feet, so callers pass a point on the ground. Body and skin materials
    /// come from the caller and are shared between units, while the weapon's grey material is made
    /// anew for each unit.
    /// </summary>
    static GameObject Unit(string name, Vector3 at, Material body, Material skin)
    {
        var unit = new GameObject(name);
        unit.transform.position = at;
        Part(unit, PrimitiveMesh.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.45f, 0.5f), body);
        Part(unit, PrimitiveMesh.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.5f), skin);
        Part(unit, PrimitiveMesh.Box, new Vector3(0.45f, 1.1f, 0.25f), new Vector3(0.08f, 0.08f, 1.1f), new Material(Color.Rgb(200, 200, 210)));
        return unit;
    }

    /// <summary>
    /// Names the object after its mesh, so a unit's children are told apart by shape.
    /// </summary>
    static void Part(GameObject parent, PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Material m)
    {
        var p = new GameObject(mesh.ToString());
        p.transform.SetParent(parent.transform, false);
        p.transform.localPosition = pos;
        p.transform.localScale = scale;
        var r = p.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = m;
    }

    /// <summary>
    /// Puts the dark backing on the given object itself and the fill on a child, so the caller
    /// places the whole bar by placing that object.
    /// </summary>
    static void Bar(GameObject at, Color fill, float amount)
    {
        var back = at.AddComponent<SpriteRenderer>();
        back.sprite = Sprites.RoundedRect;
        back.color = Color.Rgb(30, 30, 30, 200);
        back.size = new Vector2(1.2f, 0.18f);
        back.billboard = true;
        var f = new GameObject("Fill");
        f.transform.SetParent(at.transform, false);
        // Half the fill's 1.16 width, which puts its left-pivoted sprite at the left end and
        // leaves a 0.02 margin inside the 1.2 backing. An amount of 0.3 then covers -0.58 to about
        // -0.23.
        f.transform.localPosition = new Vector3(-0.58f, 0f, 0f);
        f.transform.localScale = new Vector3(amount, 1f, 1f);
        var fr = f.AddComponent<SpriteRenderer>();
        fr.sprite = Sprites.Square;
        fr.color = fill;
        fr.size = new Vector2(1.16f, 0.13f);
        fr.pivot = new Vector2(0f, 0.5f);
        fr.billboard = true;
        // Backing and fill lie at the same depth, so the sorting order is what puts the fill on
        // top.
        fr.sortingOrder = 1;
    }
}

/// <summary>Flies its object round in a circle.</summary>
internal sealed class Circler : Behaviour
{
    /// <summary>
    /// Radians, growing from zero for as long as the object lives.
    /// </summary>
    float angle;

    protected override void Update()
    {
        angle += Time.deltaTime * 2.5f;
        // Circles the point (1.5, 2) at a constant height of 1.2. One turn takes 2π / 2.5, about
        // 2.5 seconds, whatever the frame rate, because the angle grows by elapsed time.
        transform.position = new Vector3(1.5f + MathF.Cos(angle) * 2.5f, 1.2f, 2f + MathF.Sin(angle) * 2.5f);
    }
}
