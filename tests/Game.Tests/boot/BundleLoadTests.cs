/*
 * Exercises a mission's pair of bundles, one with the scene and one with its resources, from the
 * catalogue check through loading behind the loading scene to unloading. Each test first creates a
 * host through Host, which registers the scenes and prepares a mission; some then write small
 * bundles with StorePair, which also makes the catalogue list them. LoadLocalGame starts the pair
 * load, the test steps the host until the scene changes or a failure shows, and the assertions
 * read static state such as CurrentLoadedGame and the loaded bundles, or the host's log. Because
 * the catalogue and the loaded pair are static, files must be stored after the host exists and
 * before the load starts.
 */
using System.Text;
using Vanguard.Engine;
using Vanguard.TestSupport;
using E = Vanguard.TestSupport.BundleFiles.Entry;

namespace Vanguard.Game.Tests.Boot;

/// <summary>A stored mission bundle pair checked, loaded behind the loading scene, used and unloaded.</summary>
public class BundleLoadTests
{
    /// <summary>
    /// By default each version is used both inside the made bundle and in its catalogue entry, so
    /// an untouched pair agrees everywhere. The tests for a wrong version put ResourcesVersion
    /// where SceneVersion belongs.
    /// </summary>
    private const string SceneVersion = "97e4735f6455a97f8c8a3ea66b0e26bc", ResourcesVersion = "e6e305f43fd5af1a2d4e1d43ded0f722";
    private const string SceneFile = "peocharscene2scene.bundle", ResourcesFile = "peocharscene2resources.bundle";

    /// <summary>
    /// Mission 2 is the one whose scene and file names the constants hold. The test of a mission
    /// without a packaged pair passes 3.
    /// </summary>
    private static TestHost Host(int mission = 2)
    {
        var host = new TestHost();
        GameScenes.RegisterAll();
        GameScenes.PrepareMission(mission);
        return host;
    }

    private static string Stored(string file) => BundleCatalogue.StoredPath(file);

    /// <summary>Stores a pair and trusts exactly those files, each listed under the given version.</summary>
    private static void StorePair(byte[] scene, byte[] resources, string sceneListed = SceneVersion, string resourcesListed = ResourcesVersion)
    {
        File.WriteAllBytes(Stored(SceneFile), scene);
        File.WriteAllBytes(Stored(ResourcesFile), resources);
        // Length and SHA-256 are computed from the very bytes just written, so those two checks
        // pass by construction and only the listed version can disagree. A test that needs a
        // mismatch on disk overwrites the stored file afterwards.
        BundleCatalogue.Replace(new[]
        {
            new BundleCatalogue.Entry(SceneFile, scene.Length, BundleFiles.Sha256(scene), Hash128.Parse(sceneListed)),
            new BundleCatalogue.Entry(ResourcesFile, resources.Length, BundleFiles.Sha256(resources), Hash128.Parse(resourcesListed)),
        });
    }

    /// <summary>
    /// The marker becomes the name of an object in the scene, so finding that object proves which
    /// bundle the scene was built from. The version is the one written into the bundle, independent
    /// of the one the catalogue lists.
    /// </summary>
    private static byte[] SceneBundle(string marker = "PairMarker", string version = SceneVersion)
        => BundleFiles.Make("scene", version, new E("Scenes/PeocharScene2.json", BundleFiles.Layout(marker)));

    /// <summary>
    /// The text is stored as Missions/Notes.txt but requested as Missions/Notes, without the
    /// extension.
    /// </summary>
    private static byte[] ResourcesBundle(string version = ResourcesVersion)
        => BundleFiles.Make("resources", version, new E("Missions/Notes.txt", "Hold the bridge"));

    [Fact]
    public void TheShippedPairIsTheOneTheCatalogueTrustsForMissionTwo()
    {
        using var host = Host();
        var gs = GameState.GetInstance();
        Assert.Equal((SceneFile, ResourcesFile), (BundleCatalogue.SceneFileName("PeocharScene2"), BundleCatalogue.ResourcesFileName("PeocharScene2")));
        foreach (var (file, version) in new[] { (SceneFile, gs.SceneHash(2)), (ResourcesFile, gs.ResourcesHash(2)) })
        {
            var bytes = File.ReadAllBytes(Path.Combine(Application.streamingAssetsPath, file));
            var entry = BundleCatalogue.Find(file);
            // Null is the passing answer here and from Verify. The versions come from GameState
            // and the bytes from the streaming assets, so replacing a shipped bundle without
            // updating both the catalogue and the mission's hash fails this test.
            Assert.Null(BundleCatalogue.Check(entry, file, bytes, Hash128.Parse(version)));
            Assert.Null(AssetBundle.Verify(bytes, Hash128.Parse(version)));
        }
    }

    [Fact]
    public void MissionTwoIsBuiltFromItsPackagedPairBehindTheLoadingScene()
    {
        using var host = Host();
        var loaded = new List<string>();
        // Subscribed before the first LoadScene, so that the loading scene is recorded too and the
        // order of the two scenes can be checked.
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        host.LoadScene(DeliveryScenes.PrepareBundleMission(2));
        Assert.Equal("LOADING", GameObject.Find("LoadingCanvas/Loading")!.GetComponent<Text>()!.text);
        Assert.True(host.StepUntilRealTime(() => SceneManager.GetActiveScene().name == "PeocharScene2"));
        Assert.Equal(new[] { "LoadingScene", "PeocharScene2" }, loaded);
        // Nothing was stored beforehand in this test, so the log must show both files being
        // copied.
        Assert.True(host.Logged("Copied = " + SceneFile) && host.Logged("Copied = " + ResourcesFile));
        Assert.True(host.Logged("Scene Name = PeocharScene2"));
        // The marker object exists only in the bundle's layout.
        Assert.NotNull(GameObject.Find("BundleMarker"));
        Assert.NotNull(GameObject.Find("LocalLoader-PeocharScene2"));
        Assert.NotNull(GameObject.Find("GameController"));
        // With the pair loaded, assets come from its resources bundle by the last part of their path.
        Assert.StartsWith("Loaded from the mission bundle pair", LoadLocalGame.getAssetAccordingToAvailableResource<TextAsset>("Any/Folder/BundleMarker")!.text);
        // The bundle holds this name as a text asset, so asking for it as a GameObject gives null
        // instead of an asset of another type.
        Assert.Null(LoadLocalGame.getAssetAccordingToAvailableResource<GameObject>("BundleMarker"));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));

        // Back at the mission select the pair goes.
        host.LoadScene(FrontendScenes.Menu);
        host.Step(2);
        Assert.Null(LoadLocalGame.CurrentLoadedGame);
        Assert.Null(GameObject.Find("LocalLoader-PeocharScene2"));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // With no pair loaded the same call still answers, now for an asset outside the bundles.
        Assert.NotNull(LoadLocalGame.getAssetAccordingToAvailableResource<TextAsset>("Plists/MissionConfigurations"));
    }

    /// <summary>
    /// Calls the completion handler by hand and never steps the host, so the count follows these
    /// calls. With resourcesFirst true, the count is 0 after the resources loader reports and 1
    /// once the scene loader has reported as well.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePairCountsAsLoadedOnlyWhenBothHaveCompletedInEitherOrder(bool resourcesFirst)
    {
        using var host = Host();
        int complete = 0;
        LoadLocalGame.loadLocalComplete += () => complete++;
        LoadLocalGame.LoadGame();
        var pair = LoadLocalGame.CurrentLoadedGame!;
        Assert.Equal("LocalLoader-PeocharScene2", pair.gameObject.name);
        Assert.Equal((SceneFile, ResourcesFile), (pair.sceneFileName, pair.resourceFileName));
        var (first, second) = resourcesFirst ? (pair.resourceLoadFile!, pair.sceneLoadFile!) : (pair.sceneLoadFile!, pair.resourceLoadFile!);
        pair.OnLoadFromStorageComplete(first);
        Assert.Equal(0, complete);
        pair.OnLoadFromStorageComplete(second);
        Assert.Equal(1, complete);
        Assert.True(pair.isLoaded);
        // A loader of no pair changes nothing.
        pair.OnLoadFromStorageComplete(new GameObject("Stray").AddComponent<AssetBundleLoader>());
        Assert.Equal(1, complete);
    }

    [Fact]
    public void AStoredPairLoadsWithItsVersionsAndAWaitingLoadingSceneOpensTheMissionOnlyThen()
    {
        using var host = Host();
        StorePair(SceneBundle(), ResourcesBundle());
        // The load starts before the loading scene opens, so that scene has to pick up a load
        // already under way. One step later it must still be active, which shows that it waits for
        // the pair.
        LoadLocalGame.LoadGame();
        host.LoadScene(DeliveryScenes.Loading);
        host.Step();
        Assert.Equal(DeliveryScenes.Loading, SceneManager.GetActiveScene().name);
        Assert.True(host.StepUntilRealTime(() => SceneManager.GetActiveScene().name == "PeocharScene2"));
        // PairMarker comes from the bundle stored above, whereas the packaged one has
        // BundleMarker, so this proves that the stored pair was used and not replaced by the
        // packaged copy.
        Assert.NotNull(GameObject.Find("PairMarker"));
        var pair = LoadLocalGame.CurrentLoadedGame!;
        Assert.Equal((Hash128.Parse(SceneVersion), Hash128.Parse(ResourcesVersion)), (pair.sceneLoadFile!.hash, pair.resourceLoadFile!.hash));
        Assert.Equal("Hold the bridge", LoadLocalGame.getAssetAccordingToAvailableResource("Missions/Notes")!.ToString());

        LoadLocalGame.UnLoadCurrentGame();
        // The second call is deliberate: unloading when no pair is left must do nothing and must
        // not throw.
        LoadLocalGame.UnLoadCurrentGame();
        host.Step();
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(GameObject.Find("LocalLoader-PeocharScene2"));
    }

    /// <summary>
    /// In each case, stored is what ends up on disk, trusted is what the catalogue entry is
    /// computed from, log is a fragment of the expected refusal and listed is the version in the
    /// catalogue. Where stored and trusted are the same bytes, size and SHA-256 match, so the
    /// refusal has to come from a later check.
    /// </summary>
    public static IEnumerable<object[]> Tampered()
    {
        var scene = SceneBundle();
        var flipped = (byte[])scene.Clone();
        // Flips a single bit and leaves the length alone, so the size still matches and only the
        // SHA-256 can reveal the change.
        flipped[flipped.Length / 2] ^= 0x20;
        object[] Case(string why, byte[] stored, byte[] trusted, string log, string listed = SceneVersion) => new object[] { why, stored, trusted, log, listed };
        yield return Case("a flipped byte", flipped, scene, "differs from the catalogue's SHA-256");
        // One byte is appended, so the stored length is one more than the listed length.
        yield return Case("a stored file altered on disk", scene.Concat(new byte[] { 0 }).ToArray(), scene, "the catalogue lists");
        // The bytes match the catalogue, but the bundle carries ResourcesVersion inside while
        // SceneVersion is listed and needed.
        yield return Case("the wrong version inside", SceneBundle(version: ResourcesVersion), SceneBundle(version: ResourcesVersion), "is not the expected");
        // The reverse case: the bundle is right and the catalogue lists another version than the
        // mission needs.
        yield return Case("the wrong version listed", scene, scene, "the mission needs", ResourcesVersion);
        // The catalogue lists these exact bytes, so only the check of the entry paths can stop the
        // entry that climbs out of its folder.
        var escape = BundleFiles.Make("scene", SceneVersion, new E("Scenes/PeocharScene2.json", BundleFiles.Layout("X")), new E("../evil.txt", "x"));
        yield return Case("a \"../\" entry", escape, escape, "leaves its folder");
        // The manifest claims 10 bytes for a layout that is longer, so the claimed and real sizes
        // disagree.
        var size = BundleFiles.Make("scene", SceneVersion, new E("Scenes/PeocharScene2.json", BundleFiles.Layout("X")) { ClaimedSize = 10 });
        yield return Case("a size that differs from the manifest", size, size, "differs in size");
        var html = Encoding.ASCII.GetBytes("<html><body>Service unavailable</body></html>");
        yield return Case("not a zip", html, html, "not a content bundle");
    }

    [Theory]
    [MemberData(nameof(Tampered))]
    public void ATamperedSceneBundleIsRefusedAndTheLoadingSceneOffersTheWayBack(string why, byte[] stored, byte[] trusted, string log, string listed)
    {
        using var host = Host();
        StorePair(trusted, ResourcesBundle(), sceneListed: listed);
        // Has to come after StorePair, which writes the trusted bytes to this same path.
        // Overwriting now leaves the catalogue entry describing the trusted bytes while the disk
        // holds the altered ones.
        File.WriteAllBytes(Stored(SceneFile), stored);
        int failed = 0;
        LoadLocalGame.loadLocalFailed += () => failed++;
        LoadLocalGame.LoadGame();
        host.LoadScene(DeliveryScenes.Loading);
        Assert.True(host.StepUntilRealTime(() => failed > 0), why);
        host.Step(2);
        Assert.True(host.Logged("WWW load has an error : ") && host.Logged(log), why);
        Assert.True(host.Logged("Game Load Failed"));
        // Only scene bundles are ruled out, because the resources bundle of this pair is intact
        // and may have loaded before the failure.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.isStreamedSceneAssetBundle);
        Assert.Equal(DeliveryScenes.Loading, SceneManager.GetActiveScene().name);
        Assert.True(GameObject.Find("LoadingCanvas/Error")!.activeInHierarchy);
        host.PressButton("LoadingCanvas/BackToMenu");
        host.Step(2);
        Assert.Equal(FrontendScenes.Menu, SceneManager.GetActiveScene().name);
        Assert.Null(LoadLocalGame.CurrentLoadedGame);
    }

    [Fact]
    public void AMissionWithoutAPackagedPairEndsAsAFailedLoadWithTheWayBack()
    {
        using var host = Host(3);
        host.LoadScene(DeliveryScenes.PrepareBundleMission(3));
        Assert.True(host.StepUntilRealTime(() => host.Logged("Game Load Failed")));
        host.Step();
        Assert.True(GameObject.Find("LoadingCanvas/BackToMenu")!.activeInHierarchy);
        Assert.Equal("LOADING FAILED", GameObject.Find("LoadingCanvas/Loading")!.GetComponent<Text>()!.text);
        // The trailing star also catches names that continue after .bundle, such as a partial copy
        // with .part added.
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.bundle*"));
    }

    /// <summary>
    /// The three names cover a parent folder, an absolute path and a subfolder. Each must end in
    /// the failure event carrying this same loader, together with a log line, and not in an
    /// exception from the call.
    /// </summary>
    [Theory]
    [InlineData("../peocharscene2scene.bundle")]
    [InlineData("/tmp/peocharscene2scene.bundle")]
    [InlineData("Sub/peocharscene2scene.bundle")]
    public void ALoaderRefusesNamesThatLeaveTheDataFolder(string name)
    {
        using var host = Host();
        AssetBundleLoader? failed = null;
        AssetBundleLoader.loadFromStorageFailed += l => failed = l;
        var loader = new GameObject("Loader").AddComponent<AssetBundleLoader>();
        loader.hash = Hash128.Parse(SceneVersion);
        loader.loadFileFromLocalStorage(name, true);
        host.Step();
        Assert.Same(loader, failed);
        Assert.True(host.Logged("WWW load has an error : "));
        Assert.Null(BundleCatalogue.RefuseName("PeocharScene2Scene.bundle"));   // letter case is free
    }

    [Fact]
    public void ALayoutMakesOnlyItsKnownKindsAndSkipsAnyOtherWithALogLine()
    {
        using var host = Host();
        // Inserts buildings and props ahead of the objects key, each list holding one unknown and
        // one known kind. If the text from Layout no longer contained that key, Replace would
        // change nothing and the log assertions below would fail.
        var text = BundleFiles.Layout("Marker").Replace("\"objects\":", """
            "buildings":[{"kind":"System.Diagnostics.Process","pos":[0,0,0],"yaw":0,"size":[1,1,1]},{"kind":"house","pos":[5,0,5],"yaw":0,"size":[4,3,4]}],
            "props":[{"kind":"Launcher","pos":[1,0,1],"yaw":0},{"kind":"crate","pos":[2,0,2],"yaw":0}],"objects":
            """);
        var layout = SceneLayout.FromText("Test", text);
        Assert.NotNull(layout);
        Assert.True(host.Logged("Unknown building kind \"System.Diagnostics.Process\""));
        Assert.True(host.Logged("Unknown prop kind \"Launcher\""));
        Assert.Null(GameObject.Find("Launcher"));
        // The crate and the marker come after unknown kinds in the text, so finding them shows
        // that a skipped entry does not end the reading of the layout.
        Assert.NotNull(GameObject.Find("Crate"));
        Assert.NotNull(GameObject.Find("Marker"));
    }
}
