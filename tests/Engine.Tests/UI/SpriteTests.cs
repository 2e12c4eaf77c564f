using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void SpritesLoadByNameAndUnknownNamesGetALabelledPlaceholder()
    {
        using var host = new TestHost();
        var heart = Sprites.Define("HUD/Health", 48, 48).Add(SpriteShape.Heart, Color.red);
        Sprites.DefineFamily("Guns/", n => new Sprite(n, 256, 96).Add(SpriteShape.Rectangle, Color.gray).Label(n[5..], Color.white));

        Assert.Same(heart, Resources.Load<Sprite>("HUD/Health"));
        var gun = Resources.Load<Sprite>("Guns/5")!;
        Assert.False(gun.isPlaceholder);
        Assert.Equal(new Vector2(256, 96), gun.size);
        Assert.Same(gun, Resources.Load<Sprite>("Guns/5"));

        var missing = Resources.Load<Sprite>("Menu/Unknown")!;
        Assert.True(missing.isPlaceholder);
        Assert.Contains(missing.layers, l => l.shape == SpriteShape.Text && l.text == "Unknown");

        var tex = Resources.Load<Texture2D>("HUD/Health")!;
        Assert.Same(heart, tex.drawing);
        Assert.Equal(48, tex.width);
    }

    [Fact]
    public void ImagesShowTheirSpritesAndRawImagesShowACamerasTexture()
    {
        using var host = new TestHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var img = UIFactory.CreateImage(canvas.transform, "Icon", Color.white, new Vector2(10, 10), null, Sprites.Round("Dot", Color.green, 20));
        img.SetNativeSize();
        var mapCam = new GameObject("MapCamera").AddComponent<Camera>();
        mapCam.targetTexture = new RenderTexture("Minimap", 256, 256);
        var raw = new GameObject("Map", typeof(RectTransform)).AddComponent<RawImage>();
        raw.transform.SetParent(canvas.transform, false);
        raw.texture = mapCam.targetTexture;
        host.Step();
        var items = CanvasRenderList.Build();
        var icon = items.Single(i => i.graphic == img);
        Assert.Equal("Dot", icon.sprite!.name);
        Assert.Equal(new Vector2(20, 20), icon.screenSize);
        var map = items.Single(i => i.graphic == raw);
        Assert.Equal(CanvasItemKind.RawImage, map.kind);
        Assert.Same(mapCam.targetTexture, map.texture!.renderTexture);
    }

    [Fact]
    public void PixelTexturesKeepTheirPixelsAndCountTheirChanges()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, Color.red);
        t.SetPixel(9, 9, Color.blue);
        int v = t.version;
        t.Apply();
        Assert.Equal(Color.red, t.GetPixel(3, 1));
        Assert.Equal(8, t.GetPixels().Length);
        Assert.Equal(v + 1, t.version);
    }
}
