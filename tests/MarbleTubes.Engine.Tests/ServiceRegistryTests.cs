/*
 * Tests ServiceRegistry as a store with one slot per type, and checks that each engine has a
 * registry of its own.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class ServiceRegistryTests
{
    private sealed class Box(int n)
    {
        public int N { get; } = n;
    }

    [Fact]
    public void Values_are_kept_per_type_made_once_replaced_and_removed()
    {
        var r = new ServiceRegistry();
        Assert.Null(r.Find<Box>());
        Assert.Throws<InvalidOperationException>(() => r.Get<Box>());

        var made = 0;
        var first = r.GetOrAdd(() => new Box(++made));
        // The factory would raise the counter if it ran again, so the count of 1 below proves it
        // did not.
        Assert.Same(first, r.GetOrAdd(() => new Box(++made)));
        Assert.Equal(1, made);

        r.Set(new Box(7));
        Assert.Equal(7, r.Get<Box>().N);
        Assert.Null(r.Find<string>()); // another type, another slot

        // Setting null empties the slot, so the type no longer counts as present.
        r.Set<Box>(null);
        Assert.False(r.Contains<Box>());
    }

    [Fact]
    public void Two_engines_never_share_what_they_keep()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        a.Engine.Services.Set(new Box(1));
        // Both engines are alive here, so a slot held in static state would show up in the second
        // one.
        Assert.Null(b.Engine.Services.Find<Box>());
        Assert.Equal(2, b.Engine.Services.GetOrAdd(() => new Box(2)).N);
        Assert.Equal(1, a.Engine.Services.Get<Box>().N);
    }
}
