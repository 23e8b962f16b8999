using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>Swings its object around a centre and spins it, so the demo shows motion.</summary>
public sealed class DemoMotion : Behaviour
{
    public Vector3 centre;
    public float radius = 1f;
    public float speed = 1f;
    public float spin = 45f;
    public float phase;

    protected override void Update()
    {
        var a = phase + Time.TimeSinceStart * speed;
        Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 1.3f) * radius * 0.5f, 0f);
        Transform.Rotation += spin * Time.DeltaTime;
    }
}
