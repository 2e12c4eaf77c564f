/*
 * Covers what a shot leaves behind: impact particles and sounds, marks on surfaces, and ejected
 * cases. Most checks use Wall for a real raycast hit and Effects for a bare WeaponEffects with a
 * gun, then call ImpactEffects or BulletMarks directly. The last test fires through the full
 * player rig instead, so input, weapon selection, cases and marks are exercised together.
 * Lifetimes are checked by stepping the host's clock past them.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Player;

public class EffectsTests
{
    /// <summary>A wall 5 units ahead of the origin, facing it, and the ray that strikes it.</summary>
    private static (GameObject wall, RaycastHit hit) Wall(string tag = "Untagged", int layer = 0, Vector3? scale = null)
    {
        var wall = new GameObject("Wall") { tag = tag, layer = layer };
        wall.transform.position = new Vector3(0f, 1f, 5f);
        wall.transform.localScale = scale ?? Vector3.one;
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        // The box is 0.2 thick and centred at z = 5, so the ray meets its face at z = 4.9 with the
        // normal toward -z. Asserting here makes a bad setup fail at once instead of passing on an
        // empty hit.
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.forward, out var hit, 20f));
        return (wall, hit);
    }

    private static WeaponEffects Effects(bool melee = false)
    {
        var fx = new GameObject("Holder").AddComponent<WeaponEffects>();
        var gun = new GameObject("Gun").AddComponent<WeaponBehavior>();
        // A swing delay above zero is what makes the effects treat the gun as a melee weapon and
        // use the melee sound sets.
        if (melee) gun.meleeSwingDelay = 0.35f;
        fx.WeaponBehaviorComponent = gun;
        return fx;
    }

    private static int Lit(GameObject? impact, string child)
        => impact!.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.gameObject.name == child).particleCount;

    [Theory]
    [InlineData("Metal", 0, "HitSpark", true)]
    [InlineData("Concrete", 0, "Debris", true)]    // an unknown surface counts as dirt
    [InlineData("Dirt", 13, "Debris", false)]      // soldiers' bodies raise no dust or debris
    [InlineData("Dirt", 13, "HitSpark", true)]
    public void ImpactBurstsFromTheEmittersOfTheStruckSurface(string tag, int layer, string child, bool emits)
    {
        using var host = new TestHost();
        var fx = Effects();
        var (_, hit) = Wall(tag, layer);
        fx.ImpactEffects(hit);
        Assert.Equal(emits, Lit(fx.impactObj, child) > 0);
        var spark = fx.impactObj!.GetComponentsInChildren<ParticleSystem>(true).First(p => p.gameObject.name == "HitSpark");
        // The emitters sit 0.075 off the face along the normal: 4.9 - 0.075 = 4.825.
        Assert.Equal(hit.point.z + hit.normal.z * 0.075f, spark.transform.position.z, 3);
        Assert.NotNull(fx.hitSound);
    }

    [Fact]
    public void EmptyOrMissingSoundSetsAreSkipped()
    {
        using var host = new TestHost();
        var fx = Effects(melee: true);
        fx.defaultImpactSoundsMelee = Array.Empty<AudioClip>();
        fx.fleshImpactSoundsMelee = null!;
        var (wall, hit) = Wall();
        fx.ImpactEffects(hit);
        Assert.Null(fx.hitSound);
        // The hit refers to the wall's collider, so the new tag is seen without another raycast.
        // This second call meets the null set, the first the empty one.
        wall.tag = "Flesh";
        fx.ImpactEffects(hit);
        Assert.Null(fx.hitSound);
        Assert.Same(fx.fleshImpact, fx.impactObj);
    }

    [Fact]
    public void MarkSitsJustOffTheSurfaceKeepsItsShapeOnAScaledObjectAndGoesAfterThirtySeconds()
    {
        using var host = new TestHost();
        var fx = Effects();
        var (wall, hit) = Wall(scale: new Vector3(2f, 0.5f, 1f));
        fx.BulletMarks(hit);
        var holder = wall.transform.Find("MarkHolder")!;
        var mark = holder.GetChild(0);
        // The mark floats 0.025 in front of the face, at z = 4.875.
        Assert.Equal(hit.point.z - 0.025f, mark.position.z, 3);
        var s = mark.lossyScale;
        // The wall is scaled 2 by 0.5, so a mark that inherited this would come out four times
        // longer one way than the other.
        Assert.Equal(s.x, s.z, 3);                       // the wall's own scale does not stretch it
        Assert.InRange(s.x, 0.75f, 1.25f);
        host.StepSeconds(29f);
        Assert.True(holder != null);
        // Brings the total to 30.5 s, just past the mark's life; at 29 s it had to be there still.
        host.StepSeconds(1.5f);
        Assert.True(holder == null);
    }

    [Theory]
    [InlineData("Hostage", 0)]
    [InlineData("NoHitMark", 0)]
    [InlineData("Water", 0)]
    [InlineData("Untagged", 13)]
    [InlineData("Untagged", 26)]
    public void SomeSurfacesTakeNoMark(string tag, int layer)
    {
        using var host = new TestHost();
        var fx = Effects();
        var (wall, hit) = Wall(tag, layer);
        fx.BulletMarks(hit);
        Assert.Null(wall.transform.Find("MarkHolder"));
    }

    [Fact]
    public void MarkOnABarrelGoesWithIt()
    {
        using var host = new TestHost();
        var fx = Effects();
        var (wall, hit) = Wall(layer: 19);
        wall.AddComponent<MeshRenderer>();
        var barrel = wall.AddComponent<BreakableObject>();
        fx.BulletMarks(hit);
        var mark = wall.transform.Find("MarkHolder")!.GetChild(0).gameObject;
        barrel.ApplyDamage(500f);
        // Only two steps pass after the break, far less than the 3.5 s the barrel blast test
        // allows, so the mark must go almost at once.
        host.Step(2);
        Assert.True(mark == null);
    }

    [Fact]
    public void EveryShotThrowsACaseAndLeavesAMarkAndTheCasesGoAfterAWhile()
    {
        using var host = new TestHost();
        var f = FootFixture.Spawn(Vector3.zero);
        host.StepSeconds(2.5f);
        // The slot must be owned before it is selected, and the wait that follows lets the weapon
        // change finish before the trigger is pulled.
        f.Slot(AllGuns.M1911).haveWeapon = true;
        f.Weapons.StartCoroutine(f.Weapons.SelectWeapon((int)AllGuns.M1911));
        host.StepSeconds(1.2f);
        var eye = f.Eye.transform;
        var wall = new GameObject("Wall");
        wall.transform.position = eye.position + eye.forward * 8f;
        // Turned with the eye, the wall faces the line of fire wherever the rig happens to look.
        wall.transform.rotation = eye.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.2f);
        host.Step(2);

        for (int i = 0; i < 2; i++)
        {
            host.Hold(KeyCode.Return);
            host.Step(2);
            // Releasing the key between rounds makes two separate pulls, and 0.4 s leaves the
            // pistol time to be ready again.
            host.Release(KeyCode.Return);
            host.StepSeconds(0.4f);
        }
        Assert.Equal(2, GameObject.FindObjectsOfType<ShellEjection>().Length);
        // Each hit makes its own MarkHolder, so counting the holders counts the marks.
        Assert.Equal(2, wall.transform.Cast<Transform>().Count(t => t.name == "MarkHolder"));
        host.StepSeconds(5f);
        Assert.Empty(GameObject.FindObjectsOfType<ShellEjection>());
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Transform>(), t => t.name.StartsWith("ShellMesh"));
    }
}
