namespace Vanguard.Desktop.Tests;

/// <summary>
/// Where the clouds' small picture sits in its target: centred in whole tiles, a tall picture in two
/// parts each straddling a line between tile rows, so the threads that each draw one tile share it evenly.
/// </summary>
public class CloudLayerRendererTests
{
    // view size, target size, how many parts, the most of the picture one tile holds
    [Theory]
    [InlineData(1280, 720, 192, 256, 2, 64 * 23)]
    [InlineData(1024, 512, 128, 64, 1, 64 * 64)]
    [InlineData(800, 600, 128, 256, 2, 50 * 20)]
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
    public void TwoPartsMeetWithTheRowAcrossTheSeamAndTheirRimsApart(int viewWidth, int viewHeight)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        var layout = CloudLayerRenderer.Layout(w, h);
        Assert.Equal(2, layout.Parts);
        // The lower part shows the rows below the seam and holds the first row above it; the upper
        // part the rest and the last row below it, which the smoothing reads at the seam.
        Assert.Equal((0, layout.split + 1), layout.Rows(0));
        Assert.Equal((layout.split - 1, h), layout.Rows(1));
        // Each part with a texel of rim on every side inside the target, the two rims not touching.
        var (lowFrom, lowTo) = layout.Rows(0);
        var (highFrom, highTo) = layout.Rows(1);
        int lowBottom = layout.Origin(0) + lowFrom - 1, lowTop = layout.Origin(0) + lowTo + 1;
        int highBottom = layout.Origin(1) + highFrom - 1, highTop = layout.Origin(1) + highTo + 1;
        Assert.True(lowBottom >= 0 && lowTop <= highBottom && highTop <= layout.height,
            $"rims {lowBottom}..{lowTop} and {highBottom}..{highTop} in {layout.height}");
        Assert.True(layout.x >= 1 && layout.x + w + 1 <= layout.width);
        // Each part straddles a line between tile rows.
        const int Tile = CloudLayerRenderer.Tile;
        Assert.NotEqual((layout.Origin(0) + lowFrom) / Tile, (layout.Origin(0) + lowTo - 1) / Tile);
        Assert.NotEqual((layout.Origin(1) + highFrom) / Tile, (layout.Origin(1) + highTo - 1) / Tile);
    }
}
