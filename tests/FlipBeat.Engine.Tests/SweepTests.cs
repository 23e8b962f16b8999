using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>The sweep along x finds exactly the overlapping pairs, with many colliders, in any order, sharing left edges.</summary>
public class SweepTests
{
    private sealed class Counter : Behaviour
    {
        public readonly List<int> met = new();

        protected override void OnContact(Contact contact) => met.Add(int.Parse(contact.Name));
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 40)]
    [InlineData(3, 90)]
    public void Every_overlapping_pair_with_a_trigger_is_met_and_no_other(int seed, int count)
    {
        var random = new Random(seed);
        using var h = new Harness();
        var circles = new (Vector2 At, float Radius, bool Trigger, Counter Counts)[count];
        h.Build(w =>
        {
            for (var i = 0; i < count; i++)
            {
                // Whole and half units, so that many share a left edge; made in no order along x.
                var at = new Vector2(random.Next(0, 20) * 0.5f, random.Next(0, 6) * 0.5f);
                var radius = random.Next(1, 4) * 0.25f;
                var o = w.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                o.Transform.Position = new Vector3(at, 0f);
                var c = o.AddComponent<CircleCollider>();
                c.Radius = radius;
                c.IsTrigger = random.Next(3) > 0;
                circles[i] = (at, radius, c.IsTrigger, o.AddComponent<Counter>());
            }
        });
        // Two frames hold one physics step.
        h.Step(2);

        for (var i = 0; i < count; i++)
        {
            var expected = new List<int>();
            for (var j = 0; j < count; j++)
            {
                var r = circles[i].Radius + circles[j].Radius;
                if (j != i && (circles[i].Trigger || circles[j].Trigger) && Vector2.DistanceSquared(circles[i].At, circles[j].At) <= r * r)
                {
                    expected.Add(j);
                }
            }
            Assert.Equal(expected, circles[i].Counts.met.Order());
        }
    }
}
