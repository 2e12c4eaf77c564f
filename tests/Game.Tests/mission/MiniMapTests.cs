/*
 * Builds a minimap rig around a bare player object, or loads a real mission for the layer test,
 * and checks the map by stepping time and reading its camera, panel and icons. Build returns a
 * Fixture holding the map, the player and the panel; anything a test passes as extra is created in
 * the same scene. Camera, icons and full map move gradually, so most checks wait a second or more
 * and allow some rounding.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Mission;

/// <summary>The minimap: the following camera, its height rule, icons on and off the map, blinking, minimising and the full map.</summary>
public class MiniMapTests
{
    private sealed class Fixture
    {
        public qm_MiniMap map = null!;
        public GameObject player = null!;
        public RectTransform panel = null!;
    }

    private static Fixture Build(TestHost host, AllMissions mission = AllMissions.k_Peochar_M3, Action? extra = null)
    {
        GetInstance().currentMission = mission;
        var f = new Fixture();
        SceneManager.Register("MapTest", () =>
        {
            f.player = new GameObject("Player") { tag = "Player" };
            var root = new GameObject(GameController.MinimapRootName);
            f.map = MiniMapRig.Build(root, f.player);
            f.panel = f.map.MMUIRoot!;
            // Runs after the rig exists but before the first step, so added items or a
            // GameController are there from the map's first frame.
            extra?.Invoke();
        });
        host.LoadScene("MapTest");
        host.Step();
        return f;
    }

    /// <summary>
    /// Makes an empty object at the given place and marks it with an enemy icon, returning the item
    /// that ties the two together.
    /// </summary>
    private static qm_MiniMapItem Item(Vector3 at)
    {
        var go = new GameObject("Marked");
        go.transform.position = at;
        return MiniMapIcons.Enemy(go);
    }

    [Theory]
    [InlineData(AllMissions.k_Peochar_M1, false)]
    [InlineData(AllMissions.k_AirMission_M1, false)]
    [InlineData(AllMissions.k_AirMission_M2, false)]
    [InlineData(AllMissions.k_AirMission_M3, false)]
    [InlineData(AllMissions.k_Peochar_M3, true)]
    [InlineData(AllMissions.k_Stormcrest_M4, true)]
    public void TheCameraHeightSettlesToTheMapHeightExceptInTheFrozenMissions(AllMissions mission, bool settles)
    {
        using var host = new TestHost();
        var f = Build(host, mission);
        // Starts well away from the map height of 30. A mission that adjusts the camera comes down
        // to 30 within 3 s, while a frozen one still shows 70.
        f.map.MMCamera!.orthographicSize = 70f;
        host.StepSeconds(3f);
        Assert.Equal(settles ? 30f : 70f, f.map.MMCamera.orthographicSize, 1);
    }

    [Fact]
    public void TheMapFollowsThePlayerAndTurnsWithHim()
    {
        using var host = new TestHost();
        var f = Build(host);
        f.player.transform.position = new Vector3(40f, 2f, -25f);
        f.player.transform.eulerAngles = new Vector3(0f, 70f, 0f);
        // Leaves time for the follow and the turn to catch up with the player's sudden move.
        host.StepSeconds(3f);
        var at = f.map.transform.position;
        Assert.Equal(40f, at.x, 1);
        Assert.Equal(-25f, at.z, 1);
        Assert.Equal(80f + 2.5f + 4f, at.y, 1);
        Assert.Equal(70f, f.map.transform.eulerAngles.y, 1);
        // A pitch of 90 degrees means looking straight down; only the heading, checked above,
        // follows the player's 70.
        Assert.Equal(90f, f.map.transform.eulerAngles.x, 1);
        // The arrow sits in the middle of the panel, the map under it turning instead.
        Assert.True(f.map.PlayerIcon!.rectTransform.anchoredPosition.magnitude < 1f);
        Assert.Same(f.map.MMCamera, qm_MiniMap.MiniMapCamera);
        Assert.Same(f.panel, qm_MiniMap.MapUIRoot);
    }

    [Fact]
    public void IconsSitWhereTheObjectIsAndOnTheBorderWhenOffTheMap()
    {
        using var host = new TestHost();
        qm_MiniMapItem near = null!, far = null!;
        var f = Build(host, extra: () => { near = Item(new Vector3(0f, 0f, 10f)); far = Item(new Vector3(0f, 0f, 500f)); });
        host.StepSeconds(3f);
        // The icon is a child of the panel, so its anchored position can be compared directly with
        // the panel's own size.
        Assert.Same(f.panel, near.cacheItem!.transform.parent);
        var size = f.panel.rect.size;
        var p = near.Graphic!.rectTransform.anchoredPosition;
        // 10 m ahead on a map 30 m high from the middle: a third of the half height, straight up.
        Assert.Equal(0f, p.x, 1);
        Assert.Equal(size.y / 2f * 10f / 30f, p.y, 1);
        Assert.Equal(near.Size, near.Graphic.rectTransform.sizeDelta.x, 1);
        var q = far.Graphic!.rectTransform.anchoredPosition;
        // 500 m is far beyond the 30 m the half height covers, so the icon is held at the top
        // edge, BorderOffScreen inside it, and takes its off-screen size.
        Assert.Equal(size.y / 2f - far.BorderOffScreen, q.y, 2);
        Assert.Equal(far.OffScreenSize, far.Graphic.rectTransform.sizeDelta.x, 1);
    }

    [Fact]
    public void ABlinkingIconStaysInItsBandAndAHiddenOneIsClear()
    {
        using var host = new TestHost();
        qm_MiniMapItem blink = null!, hidden = null!;
        Build(host, extra: () =>
        {
            blink = Item(new Vector3(5f, 0f, 5f));
            blink.animateIconAlpha = true;
            hidden = Item(new Vector3(-5f, 0f, 5f));
            hidden.hideIcon = true;
        });
        // last starts at -1 to mean no earlier sample, as a real alpha may be 0 or slightly below.
        float lo = 1f, hi = 0f, last = -1f, biggestStep = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Step(1, 0.02f);
            float a = blink.alpha;
            // It starts opaque and first fades out; from then on it stays in its band.
            if (i > 60) { lo = MathF.Min(lo, a); hi = MathF.Max(hi, a); }
            // Skipping i up to 60 leaves out the first 61 frames, about 1.2 s, which hold the
            // opening fade from full opacity. The largest change after that must equal one
            // BlinkStep, so alpha never jumps from one end of the band to the other.
            if (last >= 0f && i > 60) biggestStep = MathF.Max(biggestStep, MathF.Abs(a - last));
            last = a;
            Assert.Equal(a, blink.Graphic!.color.a, 4);
        }
        // Alpha moves in whole steps between 0 and 0.8 and may pass a limit slightly before it
        // turns, hence the small margins on both sides.
        Assert.InRange(lo, -0.02f, 0.01f);
        Assert.InRange(hi, 0.79f, 0.82f);
        Assert.Equal(qm_MiniMapItem.BlinkStep, biggestStep, 4);
        Assert.Equal(0f, hidden.Graphic!.color.a);
        // The red channel still matches the enemy colour, so hiding clears the alpha and leaves
        // the tint for when the icon returns.
        Assert.Equal(MiniMapIcons.EnemyColour.r, hidden.Graphic.color.r, 3);
    }

    [Fact]
    public void ANewItemWhileTheSpotterRuleIsOnStaysHidden()
    {
        using var host = new TestHost();
        // The spotter rule has to be on before CreateNewItem runs, since the test is about items
        // made while it holds.
        var f = Build(host, extra: () => new GameObject("GameController").AddComponent<GameController>().spotterEnabled = true);
        var go = f.map.CreateNewItem(new MiniMapItemRecord { Position = new Vector3(3f, 0f, 3f), Size = 12f, Color = Color.red })!;
        host.StepSeconds(1f);
        var item = go.GetComponent<qm_MiniMapItem>()!;
        Assert.Equal(0f, item.Graphic!.color.a);
        Assert.Equal(12f, item.Size);
        // Clearing the flag by hand brings the icon to full alpha in a single step, so hiding
        // rests on hideIcon and involves no slow fade.
        item.hideIcon = false;
        host.Step(1, 0.02f);
        Assert.Equal(1f, item.Graphic.color.a);
    }

    [Fact]
    public void TheMinimiseButtonAlternatesAndTheFullMapReturnsToTheCorner()
    {
        using var host = new TestHost();
        var f = Build(host);
        var corner = f.panel.anchoredPosition;
        Assert.Equal(qm_MiniMap.CornerSize, f.panel.sizeDelta);
        // Four presses make two full rounds and end at the corner size, which is why the button
        // must then show minSprite.
        foreach (var size in new[] { qm_MiniMap.MinimisedSize, qm_MiniMap.CornerSize, qm_MiniMap.MinimisedSize, qm_MiniMap.CornerSize })
        {
            f.map.SwitchMapSize();
            Assert.Equal(size, f.panel.sizeDelta);
        }
        Assert.Same(f.map.minSprite, f.map.minMaxImage!.sprite);

        // The player faces 45 degrees so that the two modes can be told apart: the full map stays
        // at heading 0, the corner map goes back to 45.
        f.player.transform.eulerAngles = new Vector3(0f, 45f, 0f);
        f.map.ChangeMapSize(true);
        host.StepSeconds(3f);
        // Compared to whole units only, as the panel may still be closing the last fraction of its
        // way to full size.
        Assert.Equal(f.map.FullMapSize.x, f.panel.sizeDelta.x, 0);
        Assert.Equal(0f, f.map.transform.eulerAngles.y, 1);
        // The rotation buttons are ignored on the full map.
        f.map.RotationMap(false);
        Assert.True(f.map.DefaultRotationMode);

        f.map.ChangeMapSize(false);
        host.StepSeconds(1f);
        // Size and position must match exactly here, not nearly, so repeated opening cannot make
        // the panel drift out of its corner.
        Assert.Equal(qm_MiniMap.CornerSize, f.panel.sizeDelta);
        Assert.Equal(corner, f.panel.anchoredPosition);
        Assert.True(f.map.DynamicRotation);
        Assert.Equal(45f, f.map.transform.eulerAngles.y, 1);
    }

    [Fact]
    public void KeysDoNothingToTheMap()
    {
        using var host = new TestHost();
        var f = Build(host);
        // Lets the map settle first, so a difference found later would come from the keys.
        host.StepSeconds(2f);
        var size = f.panel.sizeDelta;
        float height = f.map.height;
        foreach (var key in new[] { KeyCode.M, KeyCode.KeypadPlus, KeyCode.KeypadMinus })
        {
            host.Hold(key);
            host.Step(3);
            host.Release(key);
        }
        host.StepSeconds(1f);
        Assert.Equal(size, f.panel.sizeDelta);
        Assert.Equal(height, f.map.height);
        Assert.False(qm_MiniMap.isFullScreen);
    }

    [Fact]
    public void TheMapsLayerIsNamedAndLeftOutOfThePlayersCameras()
    {
        using var host = new TestHost();
        MissionScenes.RegisterAll();
        GetInstance().currentMission = AllMissions.k_Peochar_M3;
        host.LoadScene("PeocharScene3");
        host.Step();
        Assert.Equal(qm_MiniMap.MiniMapLayer, LayerMask.LayerToName(qm_MiniMap.MiniMapLayerIndex));
        var map = GameObject.Find(GameController.MinimapRootName)!.GetComponentInChildren<qm_MiniMap>()!;
        Assert.NotNull(map.m_Target);
        // Passing true includes inactive cameras, so one that is switched on later in play cannot
        // show the map's layer either. The mask test isolates that layer's single bit, which must
        // be 0.
        foreach (var cam in GameObject.FindWithTag("Player")!.transform.root.GetComponentsInChildren<Camera>(true))
            Assert.Equal(0, cam.cullingMask & (1 << qm_MiniMap.MiniMapLayerIndex));
        GameLog.AssertNoErrors(host);
    }
}
