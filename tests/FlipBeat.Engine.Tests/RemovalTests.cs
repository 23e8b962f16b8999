using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>What is destroyed leaves the world's list at the end of the frame, whatever the order it was destroyed in; the rest keep their order.</summary>
public class RemovalTests
{
    private sealed class Takes : Behaviour
    {
        public GameObject? along;

        protected override void OnDestroy() => World.Destroy(along);
    }

    [Theory]
    [InlineData(new[] { 5, 1, 3 })]
    [InlineData(new[] { 0, 7 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 2 })]
    public void The_objects_left_keep_the_order_they_were_made_in(int[] destroyed)
    {
        using var h = new Harness();
        var made = new List<GameObject>();
        h.Build(w =>
        {
            for (var i = 0; i < 8; i++)
            {
                made.Add(w.CreateObject($"O{i}"));
            }
        });
        h.Step(2);
        // Made later, after some went: new ones go to the end.
        h.World.Destroy(made[4]);
        h.Step(1);
        var late = h.World.CreateObject("Late");
        var expected = made.Where((o, i) => i != 4 && !destroyed.Contains(i)).Select(o => o.Name).Append("Late").ToList();

        foreach (var i in destroyed)
        {
            h.World.Destroy(made[i]);
        }
        h.Step(1);

        Assert.Equal(expected, h.World.Objects.Select(o => o.Name));
        Assert.False(late.IsDestroyed);
    }

    [Fact]
    public void Objects_a_destroy_handler_takes_along_go_in_the_same_frame_with_their_children()
    {
        using var h = new Harness();
        GameObject first = null!, second = null!, child = null!, last = null!;
        h.Build(w =>
        {
            first = w.CreateObject("First");
            child = w.CreateObject("Child", first.Transform);
            second = w.CreateObject("Second");
            last = w.CreateObject("Last");
            last.AddComponent<Takes>().along = first;
        });
        h.Step(2);

        h.World.Destroy(last);
        h.Step(1);

        Assert.Equal(["Second"], h.World.Objects.Select(o => o.Name));
        Assert.True(child.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }
}
