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
}
