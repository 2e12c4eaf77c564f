namespace Vanguard.Desktop.Tests;

/// <summary>Which blocks of the clouds' small picture are laid over the view: only those some billboard reaches, with the texel the smoothing reads beside each.</summary>
public class CloudCoverTests
{
    // A 32 × 20 picture: blocks of 8, four across and three down, the last row 4 texels high.
    // Marks are rectangles of the view from -1 to 1 (left, bottom, right, top); the rectangles
    // laid come back as x, y, width, height in texels from the top left.
    public static TheoryData<string, float[][], bool, int[][]> Cases => new()
    {
        { "nothing reached, nothing laid", Array.Empty<float[]>(), false, Array.Empty<int[]>() },
        { "a mark in the middle reaches the blocks its rim and a texel touch",
            new[] { new[] { -0.1f, -0.1f, 0.1f, 0.1f } }, false, new[] { new[] { 8, 8, 16, 8 } } },
        { "the bottom left corner: the short last row",
            new[] { new[] { -1f, -1f, -0.9f, -0.9f } }, false, new[] { new[] { 0, 16, 8, 4 } } },
        { "off the view", new[] { new[] { 1.5f, 1.5f, 2f, 2f } }, false, Array.Empty<int[]>() },
        { "an empty rectangle", new[] { new[] { 0.5f, 0f, 0.2f, 1f } }, false, Array.Empty<int[]>() },
        { "the same columns in rows one under the other make one rectangle",
            new[] { new[] { -1f, 0.5f, -0.9f, 1f }, new[] { -1f, -0.2f, -0.9f, 0.2f } }, false, new[] { new[] { 0, 0, 8, 16 } } },
        { "different columns stay apart",
            new[] { new[] { -1f, 0.5f, -0.9f, 1f }, new[] { -1f, -0.5f, -0.4f, -0.1f } }, false,
            new[] { new[] { 0, 0, 8, 8 }, new[] { 0, 8, 16, 12 } } },
        { "a billboard of unknown reach lays the whole picture",
            new[] { new[] { -0.1f, -0.1f, 0.1f, 0.1f } }, true, new[] { new[] { 0, 0, 32, 20 } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheReachedBlocksAreLaid(string what, float[][] marks, bool all, int[][] expected)
    {
        var cover = new CloudCover();
        // A picture used before, larger, leaves no marks behind.
        cover.Reset(64, 64);
        cover.Mark(-1f, -1f, 1f, 1f);
        cover.Reset(32, 20);
        foreach (var m in marks) cover.Mark(m[0], m[1], m[2], m[3]);
        if (all) cover.MarkAll();
        var laid = new List<(int x, int y, int width, int height)>();
        cover.Rectangles(laid);
        Assert.True(expected.Select(e => (e[0], e[1], e[2], e[3])).SequenceEqual(laid), $"{what}: {string.Join(" ", laid)}");
    }
}
