using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tests.Physics;

/// <summary>Kinematic bodies that may rest outside the simulation while nothing dynamic is near
/// (<see cref="Rigidbody.DormantWhenAlone"/>): a crowd of animated parts rests, and whatever strikes, queries or
/// overlaps them finds them as it would if they had stayed in.</summary>
[Collection(TestCollections.Physics)]
public class RestingBodyTests
{
    private sealed class Crowd
    {
        public readonly List<Transform> Parts = new();
        public readonly List<Vector3> Homes = new();

        /// <summary>Sways every part a little about where it was built, as an idle animation does.</summary>
        public void Sway(int step)
        {
            for (var i = 0; i < Parts.Count; i++)
                Parts[i].Position = Homes[i] + new Vector3(0.03f * MathF.Sin(step * 0.3f + i), 0.02f * MathF.Cos(step * 0.2f + i), 0f);
        }
    }

    /// <summary>A monster of three kinematic parts side by side under a model with no body of its own.</summary>
    private static void Monster(PhysicsScene s, Crowd crowd, string name, Vector3 at, bool restApart)
    {
        var model = s.Object(name, at);
        Part(s, crowd, model, "Torso", at + new Vector3(0, 1f, 0), restApart).AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.4f);
        Part(s, crowd, model, "Head", at + new Vector3(0, 1.95f, 0), restApart).AddComponent<SphereCollider>().Radius = 0.25f;
        Part(s, crowd, model, "Arm", at + new Vector3(0.6f, 1.1f, 0), restApart).AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 0.1f);
    }

    private static GameObject Part(PhysicsScene s, Crowd crowd, GameObject model, string name, Vector3 at, bool restApart)
    {
        var part = s.Object(name, at, model.Transform);
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.DormantWhenAlone = restApart;
        s.Record(part);
        crowd.Parts.Add(part.Transform);
        crowd.Homes.Add(at);
        return part;
    }

    private static void Steps(PhysicsScene scene, Crowd crowd, int count, ref int step)
    {
        for (var i = 0; i < count; i++)
        {
            crowd.Sway(step++);
            scene.Steps(1);
        }
    }

    /// <summary>A small weapon thrown fast enough to pass a part's depth within one step (continuous collision), at
    /// the torso of the near monster of two.</summary>
    private static (List<string> Journal, int RestingBefore, int RestingAfter) Throw(bool restApart, Vector3 aim)
    {
        var crowd = new Crowd();
        Rigidbody weapon = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            Monster(s, crowd, "Near", new Vector3(0, 0, 5), restApart);
            Monster(s, crowd, "Far", new Vector3(6, 0, 5), restApart);
            var go = s.Object("Weapon", new Vector3(0, 1f, -10f));
            go.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.3f);
            s.Record(go);
            weapon = go.AddComponent<Rigidbody>();
            weapon.UseGravity = false;
            weapon.ContinuousCollisionDetection = true;
        });
        var step = 0;
        Steps(scene, crowd, 30, ref step);
        var before = scene.Physics.RestingBodyCount;
        weapon.Velocity = Vector3.Normalize(aim - weapon.Position) * 60f;
        Steps(scene, crowd, 40, ref step);
        return (scene.Journal, before, scene.Physics.RestingBodyCount);
    }

    public static TheoryData<string, Vector3> Aims => new()
    {
        { "Torso", new Vector3(0, 1f, 5) },
        { "Head", new Vector3(0, 1.95f, 5) },
        { "Arm", new Vector3(0.6f, 1.1f, 5) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_fast_weapon_strikes_a_resting_part_as_it_strikes_one_kept_in_the_simulation(string part, Vector3 aim)
    {
        var kept = Throw(restApart: false, aim);
        var resting = Throw(restApart: true, aim);

        Assert.Equal(0, kept.RestingBefore);
        Assert.Equal(6, resting.RestingBefore);
        // the far monster never had anything near: it stayed out all along
        Assert.True(resting.RestingAfter >= 3, $"{resting.RestingAfter} resting after the throw");
        Assert.Contains($"Weapon:CollisionEnter:{part}", kept.Journal);
        Assert.Equal(kept.Journal, resting.Journal);
    }

    /// <summary>Ray casts and sphere overlaps, from outside a part and from inside one.</summary>
    private static string Queries(bool restApart)
    {
        var crowd = new Crowd();
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            Monster(s, crowd, "Near", new Vector3(0, 0, 5), restApart);
            Monster(s, crowd, "Far", new Vector3(6, 0, 5), restApart);
        });
        var step = 0;
        Steps(scene, crowd, 20, ref step);
        var physics = scene.Physics;
        var answers = new List<string> { $"resting {physics.RestingBodyCount}" };
        foreach (var (origin, direction) in new[]
        {
            (new Vector3(0, 1f, -5), Vector3.UnitZ), (new Vector3(0, 1.95f, -5), Vector3.UnitZ), (new Vector3(-3, 1.1f, 5), Vector3.UnitX),
            (new Vector3(0, 1f, 5), Vector3.UnitZ), (new Vector3(0, 5f, 5), -Vector3.UnitY),
        })
            answers.Add(physics.Raycast(origin, direction, out var hit, 100f)
                ? $"ray {hit.Collider.Name} {hit.Distance:F3} {hit.Normal.X:F2},{hit.Normal.Y:F2},{hit.Normal.Z:F2}"
                : "ray none");
        answers.Add(physics.Raycast(new Vector3(0, 1f, -5), Vector3.UnitZ, out _, 5f) ? "short ray hit" : "short ray none");
        foreach (var (center, radius) in new[] { (new Vector3(0, 1.95f, 5), 0.3f), (new Vector3(3, 1f, 5), 3.5f), (new Vector3(0, 1f, 2), 0.5f) })
            answers.Add("sphere " + string.Join(",", physics.OverlapSphere(center, radius).Select(c => c.Name)));
        return string.Join("\n", answers);
    }

    [Fact]
    public void Ray_casts_and_sphere_overlaps_find_resting_parts_as_they_find_parts_in_the_simulation()
    {
        var kept = Queries(restApart: false);
        var resting = Queries(restApart: true);

        Assert.StartsWith("resting 0\n", kept);
        Assert.StartsWith("resting 6\n", resting);
        Assert.Contains("ray Torso 9.800", kept);
        Assert.Equal(kept[kept.IndexOf('\n')..], resting[resting.IndexOf('\n')..]);
    }

    /// <summary>A part walked through a trigger and back, with a crowd of swaying parts elsewhere (many moving shapes,
    /// so triggers look their bodies up by region rather than one by one).</summary>
    private static (List<string> Journal, int MostResting) ThroughTrigger(bool restApart)
    {
        var crowd = new Crowd();
        Transform walker = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            s.Record(s.Box("Gate", new Vector3(0, 1f, 8), new Vector3(2, 2, 1), trigger: true).GameObject);
            for (var m = 0; m < 25; m++) Monster(s, crowd, $"Crowd {m}", new Vector3(-8 + m % 5 * 2f, 0, -8 + m / 5 * 2f), restApart);
            var model = s.Object("Walker", new Vector3(0, 0, 5));
            walker = Part(s, new Crowd(), model, "Walker Torso", new Vector3(0, 1f, 5), restApart).Transform;
            walker.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.4f);
        });
        var step = 0;
        var mostResting = 0;
        for (var i = 0; i <= 80; i++)
        {
            // on to z = 11 over forty steps, then back
            walker.Position = new Vector3(0, 1f, 5f + 6f * (i <= 40 ? i : 80 - i) / 40f);
            Steps(scene, crowd, 1, ref step);
            mostResting = Math.Max(mostResting, scene.Physics.RestingBodyCount);
        }
        return (scene.Journal, mostResting);
    }

    [Fact]
    public void A_resting_part_enters_and_leaves_a_trigger_as_a_part_in_the_simulation_does()
    {
        var kept = ThroughTrigger(restApart: false);
        var resting = ThroughTrigger(restApart: true);

        Assert.Equal(0, kept.MostResting);
        Assert.Equal(76, resting.MostResting);
        Assert.Equal(4, kept.Journal.Count(e => e.Contains("TriggerEnter") && e.Contains("Walker Torso")));
        Assert.Equal(4, kept.Journal.Count(e => e.Contains("TriggerExit") && e.Contains("Walker Torso")));
        Assert.Equal(kept.Journal, resting.Journal);
    }

    /// <summary>A body that may rest apart meets only dynamic bodies: the floor it stands in and a kinematic body
    /// walking through it report nothing, a ball dropped on it does, and once it turns dynamic it lands on the floor.</summary>
    [Fact]
    public void A_body_that_may_rest_apart_meets_dynamic_bodies_only_and_falls_like_any_other_once_dynamic()
    {
        Rigidbody part = null!;
        Rigidbody walker = null!;
        Rigidbody ball = null!;
        var scene = new PhysicsScene(s =>
        {
            s.Floor();
            var go = s.Object("Part", new Vector3(0, 0.19f, 0));
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            s.Record(go);
            part = go.AddComponent<Rigidbody>();
            part.IsKinematic = true;
            part.DormantWhenAlone = true;
            var other = s.Object("Walker", new Vector3(-3, 0.6f, 0));
            other.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
            s.Record(other);
            walker = other.AddComponent<Rigidbody>();
            walker.IsKinematic = true;
            // falling from high up, it comes down on the part well after the walker has passed
            ball = s.Ball("Ball", new Vector3(0, 60f, 0));
        });
        scene.Steps(20);
        Assert.Equal(1, scene.Physics.RestingBodyCount);
        // right through the part and out the other side
        for (var i = 0; i < 60; i++)
        {
            walker.MovePosition(new Vector3(-3f + 0.1f * i, 0.6f, 0));
            scene.Steps(1);
        }
        Assert.Empty(scene.Journal);

        scene.Steps(200);
        Assert.Contains("Ball:CollisionEnter:Part", scene.Journal);
        Assert.Contains("Part:CollisionEnter:Ball", scene.Journal);
        Assert.DoesNotContain(scene.Journal, e => e.StartsWith("Part:CollisionEnter:Floor", StringComparison.Ordinal));

        scene.Journal.Clear();
        ball.GameObject.SetActive(false);
        part.IsKinematic = false;
        scene.Steps(100);
        Assert.InRange(part.Position.Y, 0.15f, 0.25f);
        Assert.Contains("Part:CollisionEnter:Floor", scene.Journal);
    }
}
