using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class BucketQueueTests
{
    /// <summary>
    /// Pushes as (f, g, id), an id -1 pops one instead; the ids in the order they come out. The
    /// cheapest f first, the deepest g inside it, last in first out inside one (f, g).
    /// </summary>
    public static TheoryData<int[][], int[]> Orders => new()
    {
        { [[5, 1, 10], [3, 0, 11], [4, 2, 12]], [11, 12, 10] },
        { [[3, 0, 1], [3, 2, 2], [3, 1, 3], [3, 2, 4]], [4, 2, 3, 1] },
        // A pop lowers the deepest g; a later push deeper again must come out first.
        { [[6, 3, 1], [6, 1, 2], [-1], [6, 2, 3], [6, 5, 4]], [1, 4, 3, 2] },
        // A push below the cheapest f popped so far comes out next.
        { [[7, 0, 1], [7, 1, 2], [-1], [2, 0, 3], [9, 4, 4]], [2, 3, 1, 4] },
        // Far beyond the buckets made so far, and many in one bucket.
        { [[0, 0, 1], [140, 90, 2], .. Enumerable.Range(100, 40).Select(id => new[] { 140, 90, id })], [1, .. Enumerable.Range(100, 40).Reverse(), 2] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Pops_cheapest_then_deepest_and_again_after_clearing(int[][] steps, int[] expected)
    {
        var queue = new BucketQueue();
        queue.Push(50, 20, -5); // left over from an earlier search: gone after the clear
        queue.Clear();
        for (var round = 0; round < 2; round++)
        {
            var popped = new List<int>();
            foreach (var step in steps)
            {
                if (step[0] < 0)
                {
                    Assert.True(queue.TryPop(out _, out _, out var id));
                    popped.Add(id);
                }
                else
                {
                    queue.Push(step[0], step[1], step[2]);
                }
            }

            while (queue.TryPop(out var f, out var g, out var id))
            {
                var pushed = steps.Last(s => s.Length == 3 && s[2] == id);
                Assert.Equal((pushed[0], pushed[1]), (f, g));
                popped.Add(id);
            }

            Assert.Equal(expected, popped);
            Assert.Equal(0, queue.Count);

            // A search that stopped early leaves ids behind; the next one must not see them.
            queue.Push(1, 0, -7);
            queue.Clear();
        }
    }
}
