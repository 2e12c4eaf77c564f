/*
 * Checks the allied soldier's template from outside: it is registered, instantiated in a fresh
 * host and then inspected or driven. One test looks at what enemies and guns rely on, namely tag,
 * layers, components and uniform colour. The other writes the animator's integer parameter and
 * reads back the state and the pose rig's pose, with its rows taken from AllyAnimators.States, so
 * a new entry there is tested too.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Ai;

/// <summary>The allied soldier's figure: what others look him up by, his uniform, and the poses his states show.</summary>
public class AllyTemplateTests
{
    /// <summary>
    /// Inactive children are searched too. First throws when no renderer has a material named
    /// "Top", so renaming that material breaks the test here and not at the colour comparison.
    /// </summary>
    private static Color TopColour(GameObject figure)
        => figure.GetComponentsInChildren<MeshRenderer>(true).First(r => r.sharedMaterial?.name == "Top").sharedMaterial!.color;

    [Fact]
    public void CarriesTheTagLayerAndPartsEnemiesAndGunsLookFor()
    {
        using var host = new TestHost();
        AllyTemplate.Register();
        EnemyTemplates.Register();
        var ally = Templates.Instantiate(AllyTemplate.Name, Vector3.zero, Quaternion.identity)!;
        Assert.Equal("CoOp", ally.tag);
        Assert.All(ally.GetComponentsInChildren<Transform>(true), t => Assert.Equal(9, t.gameObject.layer));
        // The enemy gun's layer-9 receiver wants the brain and the damage receiver on the struck collider's object.
        var collider = ally.GetComponent<CapsuleCollider>()!;
        Assert.NotNull(collider.GetComponent<CoopAI>());
        Assert.NotNull(collider.GetComponent<CharacterDamage>());
        Assert.NotNull(ally.GetComponent<NavMeshAgent>());
        Assert.Equal(1 << 22, (int)ally.GetComponent<EnemyLocator>()!.mask);
        var gun = ally.GetComponent<NPCAttack>()!;
        Assert.NotNull(gun.shootPointObject);
        Assert.NotNull(gun.muzzleFlash);

        // His uniform is told apart from every enemy's at a glance.
        var mine = TopColour(ally);
        foreach (var name in EnemyTemplates.Names)
        {
            var theirs = TopColour(Templates.Get(name)!);
            // The gap sums the differences of the three channels: 0.05, 0.05 and 0.25 give 0.35,
            // which passes the 0.3 limit, and blue alone must lead by more than 0.2.
            float gap = MathF.Abs(mine.r - theirs.r) + MathF.Abs(mine.g - theirs.g) + MathF.Abs(mine.b - theirs.b);
            Assert.True(gap > 0.3f && mine.b > theirs.b + 0.2f, $"{name} wears {theirs}");
        }
    }

    public static IEnumerable<object[]> States() => AllyAnimators.States.Select(s => new object[] { s.state, s.value, s.pose });

    [Theory]
    [MemberData(nameof(States))]
    public void EachAnimStateValueShowsItsStateAndPose(string state, int value, string pose)
    {
        using var host = new TestHost();
        AllyTemplate.Register();
        var ally = Templates.Instantiate(AllyTemplate.Name, Vector3.zero, Quaternion.identity)!;
        // The brain writes the same animator parameter, so it is switched off to keep the test's
        // value in place.
        ally.GetComponent<CoopAI>()!.enabled = false;
        var animator = ally.GetComponent<Animator>()!;
        host.Step();
        animator.SetInteger(CoopAI.AnimStateParameter, value);
        host.StepSeconds(0.5f);
        Assert.Equal(state, animator.CurrentStateName());
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.Equal(pose, ally.GetComponent<PoseRig>()!.currentPose);
    }
}
