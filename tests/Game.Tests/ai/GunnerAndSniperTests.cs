/*
 * Drives the two stationary shooters through their common base PostShooter: when they open fire,
 * what blocks them, how they take damage and die, how wide they scatter and how far they turn.
 * Post sets up nearly every scene, with the player at the origin and the shooter down the Z axis
 * facing him, so a test varies only distance, walls or target. The host must be open before Post
 * is called, and state changes are awaited by stepping it.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

/// <summary>The mounted gunner and the sniper, from the mission's templates, against the player rig.</summary>
public class GunnerAndSniperTests
{
    public const string Gunner = "Enemy/Gunner", Sniper = "Enemy/Sniper";

    private static (PostShooter post, FPSPlayer player) Post(string template, float z = 30f)
    {
        var player = CoverRange.Player(Vector3.zero).Player;
        // The templates have to be registered before one can be instantiated by name.
        EnemyTemplates.Register();
        var go = Templates.Instantiate(template, new Vector3(0, 0, z), Quaternion.Euler(0f, 180f, 0f))!;
        go.SetActive(true);
        var post = go.GetComponent<PostShooter>()!;
        post.shootRange = 60f;
        // Full accuracy and a damageX of 0 remove scatter and distance fall-off, so every hit
        // costs exactly 10 and lost health can be counted in shots.
        post.accuracy = 100f;
        post.damage = 10f;
        post.damageX = 0f;
        post.fireRate = 0.3f;
        return (post, player);
    }

    private static void Wall(float z, int layer)
    {
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.layer = layer;
        // Centred at height 2 and 4 tall, the wall reaches from the ground to 4, and its width of
        // 8 covers the straight line between shooter and player.
        wall.transform.position = new Vector3(0, 2f, z);
        wall.transform.localScale = new Vector3(8f, 4f, 0.5f);
    }

    [Theory]
    [InlineData(Gunner)]
    [InlineData(Sniper)]
    public void FiresAtAVisiblePlayerWithinRange(string template)
    {
        using var host = new TestHost();
        var (post, player) = Post(template);
        float health = player.hitPoints;
        Assert.True(host.StepUntil(() => post.enemyState == PostShooter.EnemyState.Attack, 1f));
        host.StepSeconds(3f);
        // 10 a shot at full accuracy, no fall-off: whole shots only.
        float lost = health - player.hitPoints;
        Assert.True(lost >= 20f, $"lost {lost}");
        // A remainder would mean a partial hit: 30 lost passes, 25 does not.
        Assert.Equal(0f, lost % 10f, 3);
        Assert.Equal(PostShooter.EnemyState.Attack, post.enemyState);
    }

    [Theory]
    [InlineData(Gunner, 10)]     // world geometry blocks sight
    [InlineData(Sniper, 10)]
    [InlineData(Gunner, 19)]     // so do barrels and props
    [InlineData(Sniper, 19)]
    public void NeverFiresThroughASightBlocker(string template, int layer)
    {
        using var host = new TestHost();
        var (post, player) = Post(template);
        // Halfway between the player at 0 and the shooter at 30, who is well within his range of
        // 60. Only the wall can keep him idle.
        Wall(15f, layer);
        float health = player.hitPoints;
        host.StepSeconds(3f);
        Assert.Equal(PostShooter.EnemyState.Idle, post.enemyState);
        Assert.Equal(health, player.hitPoints);
    }

    [Theory]
    [InlineData(Gunner)]
    [InlineData(Sniper)]
    public void OutOfRangeItWaitsAndComesIntoRangeItOpensFire(string template)
    {
        using var host = new TestHost();
        // 80 is beyond the shoot range of 60, while the 40 set below is inside it. Nothing else
        // changes, so distance alone starts the attack.
        var (post, player) = Post(template, z: 80f);
        host.StepSeconds(2f);
        Assert.Equal(PostShooter.EnemyState.Idle, post.enemyState);
        post.transform.position = new Vector3(0, 0, 40f);
        Assert.True(host.StepUntil(() => post.enemyState == PostShooter.EnemyState.Attack, 1f));
    }

    [Theory]
    [InlineData(Gunner, "EnemyGunner")]
    [InlineData(Sniper, "EnemySniper")]
    public void TheHealthBarShowsFromTheFirstHitAndTheDeathCountsOnceAndLeavesTheBodyToFade(string template, string tag)
    {
        using var host = new TestHost();
        // At 90 the shooter is out of range and stays out of combat while his damage handling is
        // tested.
        var (post, _) = Post(template, z: 90f);
        var stats = new GameObject("Stats").AddComponent<GameStatisticsManager>();
        var bodies = new GameObject(GameController.DeadBodiesName) { tag = "DeadBodies" };
        post.hitPoints = 200f;
        host.Step(2);
        Assert.False(post.healthBar!.activeSelf);
        // Both counters are static and may carry values from earlier, so the death is checked as
        // an increase of one.
        int kills = GUIManagerInGame.KilledAnimals, wave = GameController.waveIndexCounter;

        // Damage sent as a message, with its arguments in an array, must reach the same method as
        // the direct call below. The bar shows 150 / 200 = 0.75, then 100 / 200 = 0.5.
        post.SendMessage("ApplyDamage", new object[] { 50f, Vector3.zero, Vector3.zero, false });
        Assert.True(post.healthBar.activeSelf);
        Assert.Equal(0.75f, post.healthBarImage!.fillAmount, 3);
        Assert.Equal(Color.yellow, post.healthBarImage.color);
        post.ApplyDamage(50f, Vector3.zero, Vector3.zero, true);
        Assert.Equal(0.5f, post.healthBarImage.fillAmount, 3);
        Assert.Equal(Color.red, post.healthBarImage.color);      // half of the divisor is no longer "above half"

        var root = post.gameObject;
        // Both references are taken before the lethal hit, because the death destroys the root and
        // moves the body under the dead bodies object.
        var body = post.gunnerBody!;
        post.ApplyDamage(500f, Vector3.zero, Vector3.zero, true);
        host.Step(3);
        post.ApplyDamage(500f, Vector3.zero, Vector3.zero, true);   // a second lethal hit before the death: nothing more
        host.StepSeconds(0.3f);
        // The engine's equality reports a destroyed object as null, so this means that the root is
        // gone while the body lives on.
        Assert.True(root == null);
        Assert.Equal(kills + 1, GUIManagerInGame.KilledAnimals);
        Assert.Equal(wave + 1, GameController.waveIndexCounter);
        Assert.Equal(1, stats.killsCurrentLevel);
        Assert.Equal(1, stats.headKillsCurrentLevel);              // two head hits, one body hit
        Assert.Same(bodies.transform, body.parent);
        Assert.True(body.CompareTag(tag));
        host.StepSeconds(1f);
        Assert.Equal("dead", body.GetComponent<PoseRig>()!.currentPose);
        var fade = body.GetComponentInChildren<FadeOut>()!;
        host.StepSeconds(4.5f);
        Assert.True(fade.startFading);
    }

    /// <summary>
    /// The accuracy is taken as a share of 1, so 1.5 wide at 25 gives 0.75 / 0.25 = 3. Zero and
    /// negative values count as 0.01, hence 0.5 / 0.01 = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 0.5f)]
    [InlineData(1f, 50f, 1f)]
    [InlineData(1.5f, 25f, 3f)]
    [InlineData(1f, 0f, 50f)]        // no accuracy at all: the widest band, never a division by zero
    [InlineData(1f, -5f, 50f)]
    public void TheSpreadBandIsHalfTheWidthOverTheAccuracyShare(float width, float accuracy, float band)
        => Assert.Equal(band, PostShooter.SpreadFactor(width, accuracy), 3);

    [Fact]
    public void AGunnerAimedAtAVehicleGivesUpOnceItIsDestroyed()
    {
        using var host = new TestHost();
        var (post, player) = Post(Gunner);
        var heli = new GameObject("Heli") { tag = "Target2" };
        heli.transform.position = new Vector3(0, 5, 10);
        var health = heli.AddComponent<HeliDamage>();
        var gunner = (EnemyGunnerAI)post;
        gunner.SetTarget("Target2");
        Assert.True(host.StepUntil(() => post.enemyState == PostShooter.EnemyState.Attack, 1f));
        Assert.True(host.StepUntil(() => post.isShooting, 1f));
        // Health is set to zero directly and the object stays in the scene, so the gunner has to
        // notice the destruction from the health value and not from a missing target.
        health.health = 0f;
        host.StepSeconds(0.4f);                       // the shot under way ends
        // Checking after each single step catches even a short shot that one look at the end would
        // miss. The player is still within range, yet he must not draw fire either.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.False(post.isShooting);            // and no further one starts
        }
    }

    [Theory]
    [InlineData(0f, 40f, 40f)]        // inside the limit: it turns onto the target
    [InlineData(90f, 100f, 60f)]      // a post facing east still may not turn past 60 degrees of world forward
    [InlineData(270f, 320f, -40f)]    // headings past 300 count as negative
    public void WithAViewAngleOf120TheGunnersHeadingIsLimitedAroundWorldForward(float postYaw, float targetHeading, float expected)
    {
        using var host = new TestHost();
        var (post, _) = Post(Gunner, z: 40f);
        post.transform.rotation = Quaternion.Euler(0f, postYaw, 0f);
        // 120 degrees leave 60 to each side of world forward, whichever way the post faces: a
        // target at heading 100 stops the turn at 60.
        post.viewAngle = 120f;
        var target = new GameObject("Target") { tag = "Target1" };
        // Puts the target 20 away from the post at the wanted heading, well within range, so only
        // the turn limit is tested.
        target.transform.position = post.transform.position + Quaternion.Euler(0f, targetHeading, 0f) * new Vector3(0, 0, 20f);
        ((EnemyGunnerAI)post).SetTarget("Target1");
        host.StepSeconds(4f);
        Assert.Equal(PostShooter.EnemyState.Attack, post.enemyState);
        float h = post.transform.eulerAngles.y;
        // Euler angles come back as 0 to 360; the subtraction makes 320 into -40, the signed form
        // used in the cases.
        if (h > 180f) h -= 360f;
        Assert.Equal(expected, h, 0);
    }
}
