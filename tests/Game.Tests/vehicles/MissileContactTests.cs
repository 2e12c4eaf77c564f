/*
 * Drops a strike missile from a nose-down jet onto a floor of a given layer and checks whether it
 * bursts. Layers 10 and 30 set it off; the other listed layers must leave it whole.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Game.Tests.Vehicles;

public class MissileContactTests
{
    [Theory]
    [InlineData(10, true)]
    [InlineData(30, true)]
    [InlineData(18, false)]
    [InlineData(13, false)]
    [InlineData(22, false)]
    [InlineData(0, false)]
    public void AStrikeMissileBurstsOnlyOnTheGroundLayers(int layer, bool bursts)
    {
        using var host = new TestHost();
        JetTemplates.Register();
        var floor = GameObject.CreatePrimitive(PrimitiveType.Cube);
        floor.layer = layer;
        // The slab is 1 thick and centred at -0.5, so its top lies at height 0, 12 below the jet.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
        var jet = new GameObject("Jet");
        jet.transform.position = new Vector3(0f, 12f, 0f);
        jet.transform.rotation = Quaternion.Euler(90f, 0f, 0f);   // nose down
        var missile = BlastAttack.CreateMissile(jet.transform).GetComponent<BlastAttack>()!;
        host.StepSeconds(3f);
        if (bursts)
        {
            Assert.True(missile == null, "it is gone after its blast");
            Assert.True(host.Logged("col.gameObject.layer" + layer.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        else
        {
            // Surviving is not enough: the missile must not have marked itself exploded either.
            Assert.True(missile != null, "it stays");
            Assert.False(missile.exploded);
        }
    }
}
