/*
 * Checks that content bundles are accepted or refused as a whole. BundleFiles.Make builds a zip
 * with a manifest in memory, and its Entry options can make the manifest disagree with the
 * content. The bytes then go through LoadFromMemory, LoadFromFileAsync or Verify together with the
 * expected version. A good bundle hands out texts by path or file name; a bad one gives null and
 * an error text. Loaded bundles are kept in a list shared by the process, so the tests also check
 * what enters and leaves it.
 */
using System.Text;
using Vanguard.TestSupport;
using E = Vanguard.TestSupport.BundleFiles.Entry;

namespace Vanguard.Engine.Tests.Content;

public class AssetBundleTests
{
    /// <summary>
    /// This text goes into the manifests and its parsed form is what the loader expects, so the two
    /// must stay the same value for a bundle to load.
    /// </summary>
    private const string V = "97e4735f6455a97f8c8a3ea66b0e26bc";
    private static readonly Hash128 Version = Hash128.Parse(V);

    /// <summary>
    /// Either letter case parses and is printed back in lower case. Text of another length, a digit
    /// beyond f, empty text and null give the default hash, which reports itself as not valid, and
    /// Parse returns that instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("97e4735f6455a97f8c8a3ea66b0e26bc", true)]
    [InlineData("97E4735F6455A97F8C8A3EA66B0E26BC", true)]
    [InlineData("97e4735f6455a97f8c8a3ea66b0e26b", false)]    // 31 digits
    [InlineData("97e4735f6455a97f8c8a3ea66b0e26bcd", false)]  // 33 digits
    [InlineData("97e4735f6455a97f8c8a3ea66b0e26bg", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void VersionsAreThirtyTwoHexDigits(string? text, bool valid)
    {
        Assert.Equal(valid, Hash128.TryParse(text, out var h));
        Assert.Equal(valid, h.isValid);
        if (valid) Assert.Equal(text!.ToLowerInvariant(), h.ToString());
        else Assert.Equal(default, Hash128.Parse(text));
    }

    [Fact]
    public void ASoundBundleHandsOutItsTextsByNameAndLetsThemOutliveItsUnload()
    {
        using var host = new TestHost();
        var data = BundleFiles.Make("scene", V, new E("Scenes/Village.json", "{\"a\":1}"), new E("Notes/Brief.txt", "Hold the bridge"));
        var bundle = AssetBundle.LoadFromMemory(data, Version, "village.bundle", out var error);
        Assert.Null(error);
        Assert.NotNull(bundle);
        // Notes/Brief.txt is not listed here, though LoadAllAssets counts it with the scene.
        Assert.Equal(new[] { "Scenes/Village.json" }, bundle!.GetAllScenePaths());
        Assert.Equal("{\"a\":1}", bundle.LoadAsset("Scenes/Village.json")!.text);
        var brief = bundle.LoadAsset<TextAsset>("brief")!;   // by file name, letter case aside
        Assert.Equal("Hold the bridge", brief.text);
        Assert.Equal(2, bundle.LoadAllAssets().Length);
        // Asking for the wrong type gives null and a log message, not an exception.
        Assert.Null(bundle.LoadAsset<GameObject>("Brief"));
        Assert.True(host.Logged("is a text asset, not a GameObject"));
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        bundle.Unload(true);
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        // After the unload, lookups through the bundle give null, while the text asset handed out
        // earlier stays readable, even though true was passed.
        Assert.Null(bundle.LoadAsset("Brief"));
        Assert.Equal("Hold the bridge", brief.text);
        bundle.Unload(false);   // twice is harmless
    }

    /// <summary>
    /// Each row holds a label, the bytes of a bundle with one thing wrong, and a piece of the error
    /// expected for it. The piece has to be specific enough to show that the intended check refused
    /// the bundle and not another one.
    /// </summary>
    public static IEnumerable<object[]> Broken()
    {
        var ok = new E("Notes/a.txt", "alpha");
        object[] Case(string why, byte[] data, string reason) => new object[] { why, data, reason };
        yield return Case("rooted", BundleFiles.Make("resources", V, new E("/etc/passwd", "x")), "is rooted");
        yield return Case("parent folder", BundleFiles.Make("resources", V, new E("../escape.txt", "x")), "leaves its folder");
        yield return Case("parent inside", BundleFiles.Make("resources", V, new E("Notes/../../x.txt", "x")), "leaves its folder");
        yield return Case("backslash", BundleFiles.Make("resources", V, new E("Notes\\x.txt", "x")), "forbidden character");
        // Paths that differ only in letter case count as the same entry, in line with lookups that
        // ignore case.
        yield return Case("repeat", BundleFiles.Make("resources", V, new E[] { ok, new E("NOTES/A.TXT", "beta") }, Array.Empty<E>()), "repeats");
        // The text "alpha" is 5 bytes long while the manifest claims 4.
        yield return Case("size", BundleFiles.Make("resources", V, ok with { ClaimedSize = 4 }), "differs in size");
        yield return Case("hash", BundleFiles.Make("resources", V, ok with { ClaimedSha = BundleFiles.Sha256(Encoding.UTF8.GetBytes("other")) }), "differs in SHA-256");
        // LeaveOut keeps the entry in the manifest but not in the zip. The next row is the
        // reverse: Extra.txt is in the zip and the manifest does not list it.
        yield return Case("missing entry", BundleFiles.Make("resources", V, ok with { LeaveOut = true }), "is missing");
        yield return Case("unlisted entry", BundleFiles.Make("resources", V, new[] { ok }, new[] { new E("Extra.txt", "x") }), "not in the manifest");
        yield return Case("version", BundleFiles.Make("resources", "e6e305f43fd5af1a2d4e1d43ded0f722", ok), "is not the expected");
        yield return Case("kind", BundleFiles.Make("System.Object, mscorlib", V, ok), "no known kind");
        // The claimed size is one byte above the limit, so the bundle can be refused from its
        // manifest alone, without any large content.
        yield return Case("ceiling", BundleFiles.Make("resources", V, ok with { ClaimedSize = AssetBundle.MaxEntryBytes + 1 }), "no size within");
        yield return Case("scene bundle without a scene", BundleFiles.Make("scene", V, ok), "holds no scene");
        yield return Case("not a zip", Encoding.ASCII.GetBytes("<html><body>Not found</body></html>"), "not a content bundle");
        yield return Case("no manifest", NoManifest(), "no manifest");
    }

    private static byte[] NoManifest()
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes the zip's directory, so the inner using has to end before
        // ToArray; the last argument keeps the memory stream open past that point.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
            using (var s = zip.CreateEntry("Scenes/x.json").Open()) s.Write("{}"u8);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenBundleIsRefusedWhole(string why, byte[] data, string reason)
    {
        using var host = new TestHost();
        var bundle = AssetBundle.LoadFromMemory(data, Version, "broken.bundle", out var error);
        Assert.Null(bundle);
        Assert.Contains(reason, error ?? "", StringComparison.Ordinal);
        // Verify must report the same error as loading does, so the two cannot drift apart in what
        // they accept.
        Assert.Equal(error, AssetBundle.Verify(data, Version));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void AStoredBundleLoadsOffTheMainThreadAndItsBytesAreCheckedFirst()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, "pair.bundle");
        var data = BundleFiles.Make("resources", V, new E("Notes/a.txt", "alpha"));
        File.WriteAllBytes(path, data);

        var ok = AssetBundle.LoadFromFileAsync("file://" + path, Version, bytes => bytes.Length == data.Length ? null : "wrong length");
        // Loading runs off the main thread, so no fixed number of steps is sure to be enough; the
        // host steps until the condition holds or it gives up and returns false.
        Assert.True(host.StepUntilRealTime(() => ok.isDone));
        Assert.Null(ok.error);
        Assert.Equal("alpha", ok.assetBundle!.LoadAsset("a")!.text);

        // The file is the same good bundle as before, so the refusal can come only from the
        // callback.
        var refused = AssetBundle.LoadFromFileAsync(path, Version, _ => "not trusted");
        var missing = AssetBundle.LoadFromFileAsync(path + ".gone", Version);
        Assert.True(host.StepUntilRealTime(() => refused.isDone && missing.isDone));
        Assert.Equal(("not trusted", (AssetBundle?)null), (refused.error, refused.assetBundle));
        // A missing file ends the request with an error and throws nothing.
        Assert.Contains("does not exist", missing.error);
    }
}
