using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Walks back and forth along z between two marks, swaying a little from side to side.</summary>
public sealed class Wanderer : Behaviour
{
    public float speed = 2f;
    public float fromZ;
    public float toZ = 30f;
    public float sway = 3f;

    float travelled;

    protected override void Update()
    {
        float span = MathF.Max(0.01f, MathF.Abs(toZ - fromZ));
        travelled += speed * Time.deltaTime;
        // A triangle wave over the span: out, then back.
        float t = travelled % (2f * span);
        float along = t <= span ? t : 2f * span - t;
        float z = fromZ + MathF.Sign(toZ - fromZ) * along;
        var p = transform.position;
        float x = MathF.Sin(travelled * 0.35f) * sway;
        var next = new Vector3(x, p.Y, z);
        var step = next - p;
        if (step.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(new Vector3(step.X, 0f, step.Z));
        transform.position = next;
    }
}
