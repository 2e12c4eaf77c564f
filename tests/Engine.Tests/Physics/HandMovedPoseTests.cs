/*
 * Plays a random scene twice, with PhysicsWorld.writeTurnApart off and then on, and compares the
 * two logs line by line. Play builds the scene for a kind, moves things by hand for 150 frames and
 * logs body states, query answers and finally the recorded events. The comparison means something
 * only because both runs draw the same random numbers in the same order. Floats are logged as
 * their bits, so the smallest difference in a result counts.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;

namespace Vanguard.Engine.Tests.PhysicsTests;

/// <summary>
/// A body moved by hand reaches the physics library in one write of its turn and place together
/// (each write re-inserts its shapes in the library's tree). Over random scenes of several kinds,
/// every frame's bodies, contacts and query answers must be what writing the turn and the place
/// one after the other gives.
/// </summary>
public class HandMovedPoseTests
{
    /// <summary>
    /// Five kinds with two seeds each give ten cases. The kind is also the key for the switches in
    /// Play, so its text must match there exactly.
    /// </summary>
    public static TheoryData<string, int> Scenes()
    {
        var rows = new TheoryData<string, int>();
        foreach (var kind in new[] { "boxes slid under falling balls", "boxes turned under resting crates", "hit boxes under walking roots",
                                     "kinematic bodies and crates moved by hand", "queries between the moves" })
            for (int seed = 1; seed <= 2; seed++) rows.Add(kind, seed);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void OneWriteOfTurnAndPlaceGivesThePhysicsOfTwo(string kind, int seed)
    {
        var together = Play(kind, seed, turnApart: false);
        var apart = Play(kind, seed, turnApart: true);
        // Guards against two empty logs passing as equal. Ten bodies over 150 frames alone give
        // 1500 lines.
        Assert.True(together.Count > 100, "the scene recorded too little to compare");
        // Runs to the shorter length so that the first differing line is shown. A difference in
        // length alone is left to the count check after it.
        for (int i = 0; i < Math.Min(together.Count, apart.Count); i++)
            Assert.True(together[i] == apart[i], $"{kind} {seed}: line {i} differs\n  one write:  {together[i]}\n  two writes: {apart[i]}");
        Assert.Equal(apart.Count, together.Count);
    }

    private static List<string> Play(string kind, int seed, bool turnApart)
    {
        var log = new List<string>();
        // A static switch, set before the host exists so that it covers the building of the scene
        // too. The finally block puts it back even when a run throws, or later tests would run in
        // the other mode.
        PhysicsWorld.writeTurnApart = turnApart;
        try
        {
            using var host = new TestHost();
            var rnd = new Random(seed);
            // Gives a value from -span up to span; a draw of 0.75 with a span of 6 gives 3. No
            // draw depends on a physics result, so both runs get the same input even after their
            // states part.
            float R(float span) => (float)(rnd.NextDouble() * 2 - 1) * span;
            Build.Ground(80f);
            var moved = new List<Transform>();
            var bodies = new List<Rigidbody>();
            var recorders = new List<Recorder>();

            switch (kind)
            {
                // These two kinds share one layout. They differ in the frame loop, where the
                // second also casts queries.
                case "boxes slid under falling balls":
                case "queries between the moves":
                    for (int i = 0; i < 8; i++) moved.Add(Build.Box(new Vector3(R(6), 0.5f, R(6)), new Vector3(1.5f, 1f, 1.5f), 0, $"slab{i}").transform);
                    for (int i = 0; i < 12; i++) bodies.Add(Build.Ball(new Vector3(R(6), 2f + i * 0.4f, R(6)), 0.3f));
                    break;
                case "boxes turned under resting crates":
                    for (int i = 0; i < 6; i++) moved.Add(Build.Box(new Vector3(i * 2.5f - 6f, 0.4f, R(2)), new Vector3(2f, 0.8f, 2f), 0, $"turntable{i}").transform);
                    for (int i = 0; i < 10; i++) bodies.Add(Build.Crate(new Vector3(R(7), 1.5f + i * 0.6f, R(2)), 0.6f));
                    break;
                case "hit boxes under walking roots":
                    for (int i = 0; i < 5; i++)
                    {
                        var root = new GameObject($"walker{i}");
                        root.transform.position = new Vector3(i * 3f - 6f, 0f, R(3));
                        // The parts stack without gaps: legs from 0 to 0.9, body to 1.6 and head
                        // to 1.9.
                        foreach (var (part, y, h) in new[] { ("Legs", 0.45f, 0.9f), ("Body", 1.25f, 0.7f), ("Head", 1.75f, 0.3f) })
                        {
                            var box = Build.Box(Vector3.zero, new Vector3(0.5f, h, 0.4f), 0, part + "Hit");
                            box.transform.SetParent(root.transform, false);
                            box.transform.localPosition = new Vector3(0f, y, 0f);
                        }
                        // Only the root is listed. The colliders sit on its children, so they have
                        // to follow a move made on their parent.
                        moved.Add(root.transform);
                    }
                    for (int i = 0; i < 10; i++)
                    {
                        var ball = Build.Ball(new Vector3(R(8), 3f + R(1), -6f), 0.12f, 0.2f);
                        // Thrown from z = -6 towards the walkers at 12 m/s, so that they hit
                        // moving parts within the first second.
                        ball.velocity = new Vector3(R(1), 1f, 12f);
                        bodies.Add(ball);
                    }
                    break;
                case "kinematic bodies and crates moved by hand":
                    for (int i = 0; i < 5; i++)
                    {
                        var k = Build.Crate(new Vector3(i * 2.5f - 5f, 0.6f, 0f), 1.2f);
                        k.isKinematic = true;
                        // Listed as moved but not among the bodies, so its own state is not
                        // logged. An error in it shows through the crates that fall on it.
                        moved.Add(k.transform);
                    }
                    for (int i = 0; i < 10; i++) bodies.Add(Build.Crate(new Vector3(R(6), 2f + i * 0.7f, R(2)), 0.5f));
                    break;
            }
            foreach (var b in bodies) recorders.Add(b.gameObject.AddComponent<Recorder>());

            for (int frame = 0; frame < 150; frame++)
            {
                foreach (var t in moved)
                {
                    switch (kind)
                    {
                        case "boxes turned under resting crates":
                            t.Rotate(0f, R(6f), 0f);
                            break;
                        case "hit boxes under walking roots":
                            t.position += new Vector3(R(0.03f), 0f, R(0.03f));
                            t.Rotate(0f, R(8f), 0f);
                            // The animation turns the parts too.
                            foreach (Transform part in t) part.localRotation = Quaternion.Euler(R(10f), R(10f), 0f);
                            break;
                        default:
                            t.position += new Vector3(R(0.05f), 0f, R(0.05f));
                            // About one move in three also turns the box, so the run mixes writes
                            // of the place alone with writes of both.
                            if (rnd.Next(3) == 0) t.Rotate(0f, R(15f), 0f);
                            break;
                    }
                    if (kind == "queries between the moves")
                    {
                        // Asked straight after one object has moved and before the host steps, so
                        // the answers depend on poses written in mid-frame. Eight slabs give 16
                        // such lines a frame.
                        var from = new Vector3(R(8), 3f, R(8));
                        log.Add(Physics.Raycast(from, new Vector3(R(1), -1f, R(1)), out var hit, 10f)
                            ? $"ray {hit.collider.name} {Bits(hit.distance)} {Bits(hit.point)}" : "ray none");
                        // Sorted by name, so the order in which the overlap lists its colliders
                        // does not count as a difference.
                        log.Add("overlap " + string.Join(",", Physics.OverlapSphere(new Vector3(R(6), 0.5f, R(6)), 1.2f).Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal)));
                    }
                }
                // True in frames 10, 35 and so on up to 135, six times in all. A dynamic crate is
                // then lifted to a new place, while the kinematic ones move in every frame.
                if (kind == "kinematic bodies and crates moved by hand" && frame % 25 == 10)
                    bodies[rnd.Next(bodies.Count)].transform.position = new Vector3(R(5), 3f, R(2));
                host.Step();
                foreach (var b in bodies)
                    log.Add($"{frame} {b.name} {Bits(b.transform.position)} {Bits(b.transform.rotation)} {Bits(b.velocity)} {b.IsSleeping()}");
            }
            foreach (var r in recorders) log.Add(string.Join(";", r.events));
        }
        finally { PhysicsWorld.writeTurnApart = false; }
        return log;
    }

    /// <summary>
    /// Equal text means equal bits: 1 becomes 3F800000, and 0 and -0 differ here although == takes
    /// them as equal.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8");
    private static string Bits(Vector3 v) => $"{Bits(v.x)},{Bits(v.y)},{Bits(v.z)}";
    private static string Bits(Quaternion q) => $"{Bits(q.x)},{Bits(q.y)},{Bits(q.z)},{Bits(q.w)}";
}
