/*
 * Checks that a simulation depends on its seed alone: equal seeds must give equal results to the
 * last bit, and different seeds different ones. Run builds a scene of mixed bodies from the
 * world's random source, steps it and returns the bodies with the callback journal. The poses are
 * then turned into text and compared.
 */
using System.Numerics;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class DeterminismTests
{
    /// <summary>A pile of bodies dropped at random places (from the world's seed) onto the floor and a ramp.</summary>
    private static (List<Rigidbody> Bodies, List<string> Journal) Run(int seed)
    {
        var bodies = new List<Rigidbody>();
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            var ramp = s.Box("Ramp", new Vector3(0, 0.5f, 2), new Vector3(4, 0.3f, 4));
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            // Each body takes five draws, three for position and two for rotation, so adding or
            // reordering a draw shifts the values of the bodies after it.
            var random = s.World.Random;
            for (var i = 0; i < 12; i++)
            {
                var position = new Vector3(random.Range(-1.5f, 1.5f), random.Range(2f, 6f), random.Range(0f, 4f));
                var go = s.Object($"Body{i}", position);
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.Range(0f, 3f), random.Range(0f, 3f), 0f);
                // Gives four bodies of each kind. Body 5, for example, falls to the default case
                // and becomes a compound of a capsule and a box on a child object.
                switch (i % 3)
                {
                    case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.8f); break;
                    case 1: go.AddComponent<SphereCollider>().Radius = 0.35f; break;
                    default:
                        go.AddComponent<CapsuleCollider>().Height = 1.2f;
                        var arm = s.Object($"Body{i}/Arm", position + new Vector3(0.5f, 0, 0), go.Transform);
                        arm.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 0.2f);
                        break;
                }
                s.Record(go);
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 1f + i * 0.1f;
                bodies.Add(body);
            }
        }, seed);
        scene.Steps(150);
        return (bodies, scene.Journal);
    }

    /// <summary>
    /// The R format round-trips a float, so two poses give the same text only if their components
    /// are equal, with no tolerance hiding a small drift.
    /// </summary>
    private static string Poses(List<Rigidbody> bodies) =>
        string.Join(";", bodies.Select(b => $"{Bits(b.Position)}|{b.Rotation.X:R},{b.Rotation.Y:R},{b.Rotation.Z:R},{b.Rotation.W:R}"));

    private static string Bits(Vector3 v) => $"{v.X:R},{v.Y:R},{v.Z:R}";

    [Fact]
    public void Two_runs_from_the_same_seed_end_with_identical_poses_and_callbacks()
    {
        var first = Run(seed: 7);
        var second = Run(seed: 7);

        Assert.Equal(Poses(first.Bodies), Poses(second.Bodies));
        Assert.Equal(first.Journal, second.Journal);
        // Two empty journals would also be equal, so this makes sure there were callbacks to
        // compare.
        Assert.NotEmpty(first.Journal);
    }

    [Fact]
    public void Another_seed_gives_another_run()
    {
        // Guards the test above, which would still pass if the seed were ignored.
        Assert.NotEqual(Poses(Run(seed: 7).Bodies), Poses(Run(seed: 8).Bodies));
    }
}
