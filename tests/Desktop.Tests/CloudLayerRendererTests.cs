namespace Vanguard.Desktop.Tests;

/// <summary>Where the clouds' small picture sits in its target: centred in whole tiles, so the threads that each draw one tile share it evenly.</summary>
public class CloudLayerRendererTests
{
    // view size, target size, picture's place, the most of the picture one tile holds
    [Theory]
    [InlineData(1280, 720, 192, 128, 16, 19, 64 * 45)]
    [InlineData(1024, 512, 128, 64, 0, 0, 64 * 64)]
    [InlineData(800, 600, 128, 128, 14, 26, 50 * 38)]
    [InlineData(8, 8, 64, 64, 31, 31, 1)]
    public void ThePictureIsCentredInWholeTiles(int viewWidth, int viewHeight, int width, int height, int x, int y, int mostInATile)
    {
        var (w, h) = CloudLayerRenderer.TargetSize(viewWidth, viewHeight);
        Assert.Equal((width, height, x, y), CloudLayerRenderer.Layout(w, h));
        int most = 0;
        for (int tx = 0; tx < width; tx += CloudLayerRenderer.Tile)
            for (int ty = 0; ty < height; ty += CloudLayerRenderer.Tile)
            {
                int across = Math.Min(tx + CloudLayerRenderer.Tile, x + w) - Math.Max(tx, x);
                int up = Math.Min(ty + CloudLayerRenderer.Tile, y + h) - Math.Max(ty, y);
                if (across > 0 && up > 0) most = Math.Max(most, across * up);
            }
        Assert.Equal(mostInATile, most);
    }
}
