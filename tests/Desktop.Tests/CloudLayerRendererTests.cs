namespace Vanguard.Desktop.Tests;

/// <summary>
/// Where the clouds' small picture sits in its target: centred in whole tiles, a tall picture in
/// parts each straddling a line between tile rows, so the threads that each draw one tile share it evenly.
/// </summary>
public class CloudLayerRendererTests
{
    // view size, target size, how many parts, the most of the picture one tile holds
    [Theory]
    [InlineData(1280, 720, 192, 384, 3, 64 * 16)]
    [InlineData(1024, 512, 128, 64, 1, 64 * 64)]
    [InlineData(800, 600, 128, 384, 3, 50 * 14)]
    [InlineData(8, 8, 64, 64, 1, 1)]
    public void ThePictureIsSharedEvenlyAmongWholeTiles(int viewWidth, int viewHeight, int width, int height, int parts, int mostInATile)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        Assert.Equal((width, height, parts, h), (layout.width, layout.height, layout.Parts, layout.rows));
        Assert.Equal((width - w) / 2, layout.x);
        const int Tile = CloudLayerRenderer.Tile;
        int most = 0;
        for (int part = 0; part < layout.Parts; part++)
        {
            var (from, to) = layout.Rows(part);
            int y0 = layout.Origin(part) + from, y1 = layout.Origin(part) + to;
            Assert.InRange(y0, 0, height);
            Assert.InRange(y1, y0, height);
            for (int tx = 0; tx < width; tx += Tile)
                for (int ty = 0; ty < height; ty += Tile)
                {
                    int across = Math.Min(tx + Tile, layout.x + w) - Math.Max(tx, layout.x);
                    int up = Math.Min(ty + Tile, y1) - Math.Max(ty, y0);
                    if (across > 0 && up > 0) most = Math.Max(most, across * up);
                }
        }
        Assert.Equal(mostInATile, most);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 528)]
    [InlineData(3840, 2160)]
    public void PartsMeetWithTheRowAcrossEachSeamAndTheirRimsApart(int viewWidth, int viewHeight)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        Assert.Equal(CloudLayerRenderer.PartsOfTallPicture, layout.Parts);
        Assert.Equal((0, h), (layout.Seam(0), layout.Seam(layout.Parts)));
        Assert.True(layout.x >= 1 && layout.x + w + 1 <= layout.width);
        const int Tile = CloudLayerRenderer.Tile;
        int rimAbove = 0;
        for (int part = 0; part < layout.Parts; part++)
        {
            // A part shows the rows from its seam to the next and holds the row across each seam,
            // which the smoothing reads there.
            var (from, to) = layout.Rows(part);
            Assert.Equal(part == 0 ? 0 : layout.Seam(part) - 1, from);
            Assert.Equal(part == layout.Parts - 1 ? h : layout.Seam(part + 1) + 1, to);
            // With a texel of rim on every side inside the target, the rims of two parts not overlapping.
            int bottom = layout.Origin(part) + from - 1, top = layout.Origin(part) + to + 1;
            Assert.True(bottom >= rimAbove && top <= layout.height, $"part {part}: rim {bottom}..{top} after {rimAbove} in {layout.height}");
            rimAbove = top;
            // Across a line between tile rows.
            Assert.NotEqual((layout.Origin(part) + from) / Tile, (layout.Origin(part) + to - 1) / Tile);
        }
    }

    // The world's depth is copied into each part unscaled from a picture with a far rim, and the
    // target's depth is never cleared: the copies must reach every texel of the target the part's
    // scissor lets through, each from the same place of the rimmed picture, and keep off the other parts.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 512)]
    [InlineData(800, 600)]
    [InlineData(1288, 720)]
    [InlineData(3840, 2160)]
    public void EachPartTakesTheDepthOfEveryTexelItDrawsAndNoOtherPartsTexels(int viewWidth, int viewHeight)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        const int Rim = CloudLayerRenderer.DepthRim;
        var owner = new int[layout.width, layout.height];
        for (int x = 0; x < layout.width; x++) for (int y = 0; y < layout.height; y++) owner[x, y] = -1;
        for (int part = 0; part < layout.Parts; part++)
        {
            var c = CloudLayerRenderer.DepthCopy(layout, part, w);
            int origin = layout.Origin(part);
            for (int i = 0; i < c.width; i++)
                for (int j = 0; j < c.height; j++)
                {
                    int x = c.toX + i, y = c.toY + j;
                    Assert.Equal(-1, owner[x, y]);
                    owner[x, y] = part;
                    // The picture's texel of that place (the rim's at -1 and at w or h).
                    Assert.Equal((x - layout.x, y - origin), (c.fromX + i - Rim, c.fromY + j - Rim));
                    Assert.InRange(x - layout.x, -Rim, w - 1 + Rim);
                    Assert.InRange(y - origin, -Rim, h - 1 + Rim);
                }
            // The scissor: the part's rows and one more each way, a column more each side.
            var (from, to) = layout.Rows(part);
            for (int x = Math.Max(0, layout.x - 1); x < Math.Min(layout.width, layout.x + w + 1); x++)
                for (int y = Math.Max(0, origin + from - 1); y < Math.Min(layout.height, origin + to + 1); y++)
                    Assert.Equal(part, owner[x, y]);
        }
    }
}

/// <summary>
/// A picture drawn in parts sends each part only the billboards whose dot reaches the rows its
/// scissor lets through: none that could touch them left out, and those far from them left out.
/// </summary>
public class CloudBandTests
{
    private const float Depth = 100f;
    private static readonly float TanHalf = MathF.Tan(30f * MathF.PI / 180f);

    // view height, the dot's centre and radius in rows of the picture from its bottom, the parts that draw it
    [Theory]
    [InlineData(720, 80f, 5f, new[] { 2 })]
    [InlineData(720, 45f, 3f, new[] { 1 })]
    [InlineData(720, 31f, 1f, new[] { 0, 1 })]
    [InlineData(720, 60f, 0.5f, new[] { 1, 2 })]
    [InlineData(720, 45f, 100f, new[] { 0, 1, 2 })]
    [InlineData(720, -3f, 1.5f, new[] { 0 })]
    [InlineData(720, 100f, 5f, new int[0])]
    [InlineData(1080, 120f, 4f, new[] { 2 })]
    public void EachPartTakesTheDotsThatReachItsRows(int viewHeight, float centreRow, float radiusRows, int[] parts)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(1280, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        var bands = CloudLayerRenderer.Bands(layout, h, new (float, float)[CloudBillboards.MostBands]).ToArray();
        // The billboard whose dot spans those rows, 100 m ahead.
        float centre = centreRow * 2f / h - 1f, radius = radiusRows * 2f / h;
        var reach = CloudBillboards.Reach(Depth, centre * Depth * TanHalf, 2f * radius * Depth * TanHalf, TanHalf);
        Assert.Equal(centre - radius, reach.low, 4);
        Assert.Equal(centre + radius, reach.high, 4);
        var taking = Enumerable.Range(0, layout.Parts).Where(p => CloudBillboards.Reaches(reach, bands[p])).ToArray();
        Assert.Equal(parts, taking);
        Assert.All(bands, b => Assert.True(CloudBillboards.Reaches(CloudBillboards.Everywhere, b)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void EachBandHoldsEveryRowItsPartsScissorLetsThrough(int viewWidth, int viewHeight)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        var bands = CloudLayerRenderer.Bands(layout, h, new (float, float)[CloudBillboards.MostBands]).ToArray();
        Assert.Equal(layout.Parts, bands.Length);
        for (int part = 0; part < layout.Parts; part++)
        {
            // The scissor: the part's rows and a texel round them; a pixel row spans [row, row + 1).
            var (from, to) = layout.Rows(part);
            float low = (from - 1) * 2f / h - 1f, high = (to + 1) * 2f / h - 1f;
            Assert.True(bands[part].low <= low && bands[part].high >= high, $"part {part}: band {bands[part]} for rows {from - 1}..{to + 1}");
            // Yet well short of the whole picture.
            Assert.True(bands[part].high - bands[part].low < 1.5f);
        }
    }
}
