using Vanguard.Engine;

namespace Vanguard.Engine.Tests.NavigationTests;

/// <summary>
/// The search's open list hands nodes out in the very order of the runtime's priority queue, ties
/// included (the paths depend on which of equally good nodes comes first): random mixes of adds and
/// removals, full of equal priorities, against <see cref="PriorityQueue{TElement, TPriority}"/>.
/// </summary>
public class OpenListTests
{
    public static TheoryData<string> Kinds() => new()
    {
        "three values", "whole numbers", "quarters", "any float", "with not-a-number", "signed zeros and infinities", "long runs of one value",
    };

    private static float Priority(string kind, Random rnd) => kind switch
    {
        "three values" => rnd.Next(3),
        "whole numbers" => rnd.Next(40),
        "quarters" => rnd.Next(200) * 0.25f,
        "any float" => (float)rnd.NextDouble() * 100f,
        "with not-a-number" => rnd.Next(8) == 0 ? float.NaN : rnd.Next(10),
        "signed zeros and infinities" => rnd.Next(5) switch { 0 => -0f, 1 => 0f, 2 => float.PositiveInfinity, 3 => float.NegativeInfinity, _ => rnd.Next(3) },
        _ => rnd.Next(50) == 0 ? rnd.Next(2) : 1f,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void HandsOutInTheRuntimeQueuesOrder(string kind)
    {
        var rnd = new Random(kind.Length * 31 + 7);
        var open = new OpenList();
        var expected = new PriorityQueue<int, float>();
        int node = 0, handedOut = 0;
        for (int round = 0; round < 40; round++)
        {
            // Grows past the list's first capacity, drains, and starts over as a new search does.
            int steps = rnd.Next(50, 3000);
            double adds = 0.3 + rnd.NextDouble() * 0.5;
            for (int s = 0; s < steps; s++)
            {
                if (rnd.NextDouble() < adds)
                {
                    float p = Priority(kind, rnd);
                    open.Enqueue(node, p);
                    expected.Enqueue(node, p);
                    node++;
                }
                else
                {
                    bool had = expected.TryDequeue(out int e, out _);
                    Assert.Equal(had, open.TryDequeue(out int n));
                    if (had) { Assert.Equal(e, n); handedOut++; }
                }
                Assert.Equal(expected.Count, open.Count);
            }
            if (rnd.Next(3) == 0)
            {
                open.Clear();
                expected.Clear();
            }
            else
                while (expected.TryDequeue(out int e, out _))
                {
                    Assert.True(open.TryDequeue(out int n));
                    Assert.Equal(e, n);
                    handedOut++;
                }
        }
        Assert.True(handedOut > 10000, $"only {handedOut} nodes handed out");
    }
}
