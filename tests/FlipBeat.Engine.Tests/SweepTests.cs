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

    // A few seekers are tried against every collider instead of sweeping; many are swept. Either way a pair meets when
    // one of the two seeks contacts, and each collider hears of its pairs in the order of the colliders' ages.
    [Theory]
    [InlineData(4, 30, 1)]
    [InlineData(5, 30, 4)]
    [InlineData(6, 60, 20)]
    [InlineData(7, 12, 12)]
    public void A_pair_of_colliders_that_both_do_not_seek_contacts_is_never_met(int seed, int count, int seekers)
    {
        var random = new Random(seed);
        using var h = new Harness();
        var circles = new (Vector2 At, float Radius, bool Trigger, bool Seeks, Counter Counts)[count];
        h.Build(w =>
        {
            for (var i = 0; i < count; i++)
            {
                var at = new Vector2(random.Next(0, 12) * 0.5f, random.Next(0, 4) * 0.5f);
                var radius = random.Next(1, 4) * 0.25f;
                var o = w.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                o.Transform.Position = new Vector3(at, 0f);
                var c = o.AddComponent<CircleCollider>();
                c.Radius = radius;
                c.IsTrigger = random.Next(4) > 0;
                c.SeeksContacts = i % Math.Max(1, count / seekers) == 0 && i / Math.Max(1, count / seekers) < seekers;
                circles[i] = (at, radius, c.IsTrigger, c.SeeksContacts, o.AddComponent<Counter>());
            }
        });
        h.Step(2);

        Assert.Equal(seekers, circles.Count(c => c.Seeks));
        for (var i = 0; i < count; i++)
        {
            var expected = new List<int>();
            for (var j = 0; j < count; j++)
            {
                var r = circles[i].Radius + circles[j].Radius;
                if (j != i && (circles[i].Trigger || circles[j].Trigger) && (circles[i].Seeks || circles[j].Seeks)
                    && Vector2.DistanceSquared(circles[i].At, circles[j].At) <= r * r)
                {
                    expected.Add(j);
                }
            }
            Assert.Equal(expected, circles[i].Counts.met);
        }
    }
}
