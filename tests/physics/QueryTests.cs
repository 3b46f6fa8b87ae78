/*
 * Checks the questions that can be put to the physics world between steps: ray casts, sphere
 * overlaps and the closest point on a collider. The ray tests share one corridor of boxes along
 * +z, with a trigger in front that a ray has to ignore. Most tests query without calling Steps
 * first, so they also require that new, moved or removed colliders are seen without waiting for a
 * step.
 */
using System.Numerics;
using Engine.Physics;

namespace Tests.Physics;

[Collection(TestCollections.Physics)]
public class QueryTests
{
    private const int Near = 8;
    private const int Far = 9;

    /// <summary>
    /// Each row gives a reason, a layer mask, a maximum distance and the name of the box expected,
    /// where null means no hit. A mask has one bit for each layer, so 1 &lt;&lt; Far is bit 9
    /// alone. The limit of 4 fails because the nearest solid face is at z = 4.5.
    /// </summary>
    public static TheoryData<string, int, float, string?> Rays => new()
    {
        { "all layers hit the nearest box", PhysicsWorld.AllLayers, float.PositiveInfinity, "NearBox" },
        { "a mask skips the nearer layer", 1 << Far, float.PositiveInfinity, "FarBox" },
        { "the maximum distance stops short", PhysicsWorld.AllLayers, 4f, null },
        { "a mask of nothing hits nothing", 0, float.PositiveInfinity, null },
        { "the largest float works as a distance", 1 << Far, float.MaxValue, "FarBox" },
    };

    private static PhysicsScene Corridor() => new(s =>
    {
        // Spans z = 1.5 to 2.5, ahead of both solid boxes, so a ray that counted triggers would
        // stop here.
        s.Box("Zone", new Vector3(0, 0, 2), new Vector3(2, 2, 1), trigger: true);
        s.Box("NearBox", new Vector3(0, 0, 5), new Vector3(2, 2, 1), Near);
        s.Box("FarBox", new Vector3(0, 0, 10), new Vector3(2, 2, 1), Far);
    });

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_honour_masks_and_distance_and_ignore_triggers(string why, int mask, float maxDistance, string? expected)
    {
        var scene = Corridor();

        // The direction has length 2 on purpose: the hit distance must still come out in world
        // units (4.5, not 2.25).
        var found = scene.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, maxDistance, mask);

        // Reads as (expected != null) == found, since both operators have equal precedence and
        // group from the left.
        Assert.True(expected != null == found, why);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        // The boxes are 1 deep, so the face towards the origin lies 0.5 before the centre: 5 - 0.5
        // or 10 - 0.5.
        var face = expected == "NearBox" ? 4.5f : 9.5f;
        Assert.Equal(face, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, face), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void Ray_casts_never_hit_a_disabled_inactive_or_destroyed_collider(string how)
    {
        var scene = Corridor();
        var near = scene.World.Roots.First(r => r.Name == "NearBox");

        switch (how)
        {
            case "disabled": near.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "inactive": near.SetActive(false); break;
            default: near.Destroy(); break;
        }

        // No step has run since the change, so the query itself must already leave the near box
        // out.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("FarBox", hit.Collider.Name);
    }

    [Fact]
    public void A_collider_enabled_between_steps_is_found_at_once()
    {
        var scene = Corridor();

        // Its near face is at z = 0.5, ahead of everything in the corridor, so it must win
        // although it was added after the scene was built.
        scene.Box("Fresh", new Vector3(0, 0, 1), Vector3.One);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Fresh", hit.Collider.Name);
    }

    [Fact]
    public void Sphere_overlaps_list_colliders_in_creation_order_filtered_by_layer()
    {
        var scene = new PhysicsScene(s =>
        {
            // C is made before A although it is farther from the origin and later in the alphabet,
            // so neither sorting by distance nor by name would give the expected list.
            s.Box("C", new Vector3(0, 0, 3), Vector3.One, Near);
            s.Box("A", new Vector3(1, 0, 0), Vector3.One, Near);
            s.Box("Outside", new Vector3(0, 0, 9), Vector3.One, Near);
            s.Box("OtherLayer", new Vector3(0, 1, 0), Vector3.One, Far);
            var body = s.Ball("B", new Vector3(-2, 0, 0), Near);
            // Without gravity B stays at x = -2 during the step and remains inside the sphere of
            // radius 3.
            body.UseGravity = false;
            s.Box("Zone", Vector3.Zero, Vector3.One, Near, trigger: true);
        });
        scene.Steps(1);

        var found = scene.Physics.OverlapSphere(Vector3.Zero, 3f, 1 << Near);

        Assert.Equal(new[] { "C", "A", "B" }, found.Select(c => c.Name));
        // With the default mask OtherLayer takes its place by creation, between A and B. The zone
        // stays out because it is a trigger, and Outside because its nearest face is 8.5 away.
        Assert.Equal(new[] { "C", "A", "OtherLayer", "B" }, scene.Physics.OverlapSphere(Vector3.Zero, 3f).Select(c => c.Name));
    }

    /// <summary>
    /// Rows hold a shape, a query point and the expected answer; a point already inside comes back
    /// unchanged. For the outer sphere row the offset from the centre is (0, 3, 4), of length 5, so
    /// a radius of 1.5 gives (0, 0.9, 1.2) to add to (0, 10, 20).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box, outside a face", new Vector3(5, 0.2f, 0), new Vector3(2, 0.2f, 0) },
        { "box, outside a corner", new Vector3(5, 5, 5), new Vector3(2, 1, 1.5f) },
        { "box, inside", new Vector3(1, 0, 0), new Vector3(1, 0, 0) },
        { "sphere, outside", new Vector3(0, 13, 24), new Vector3(0, 10.9f, 21.2f) },
        { "sphere, inside", new Vector3(0, 10.5f, 20), new Vector3(0, 10.5f, 20) },
        { "capsule, beside its middle", new Vector3(-10, 3, -5), new Vector3(-10, 1.5f, -5) },
        { "capsule, past its end", new Vector3(-14, 0, -5), new Vector3(-13, 0, -5) },
        { "capsule, inside", new Vector3(-11, 0.5f, -5), new Vector3(-11, 0.5f, -5) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_on_each_shape(string shape, Vector3 query, Vector3 expected)
    {
        Collider box = null!, sphere = null!, capsule = null!;
        var scene = new PhysicsScene(s =>
        {
            var b = s.Box("Box", Vector3.Zero, new Vector3(2, 1, 1.5f));
            // Doubles the size to 4 x 2 x 3, so the half extents are 2, 1 and 1.5, which is the
            // corner expected above.
            b.Transform.LocalScale = new Vector3(2, 2, 2);
            box = b;
            var sp = s.Object("Sphere", new Vector3(0, 10, 20)).AddComponent<SphereCollider>();
            sp.Radius = 0.5f;
            // Uneven scale: the expected points need the largest axis to set the radius, 0.5 x 3 =
            // 1.5, with the shape still a sphere.
            sp.Transform.LocalScale = new Vector3(1, 3, 1);
            sphere = sp;
            var go = s.Object("Capsule", new Vector3(-10, 0, -5));
            var c = go.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.X;
            c.Radius = 1.5f;
            // The height includes the round ends, so the tips lie 3 from the centre, at x = -13
            // and x = -7.
            c.Height = 6f;
            capsule = c;
        });
        _ = scene;
        // The first word of the row's text picks the collider; anything that is neither box nor
        // sphere means the capsule.
        var collider = shape.StartsWith("box") ? box : shape.StartsWith("sphere") ? sphere : capsule;

        var point = collider.ClosestPoint(query);

        Assert.True(Vector3.Distance(expected, point) < 1e-4f, $"{shape}: {point}");
    }

    [Fact]
    public void Closest_point_follows_a_rotated_box()
    {
        BoxCollider box = null!;
        _ = new PhysicsScene(s =>
        {
            box = s.Box("Box", new Vector3(1, 0, 0), new Vector3(2, 2, 2));
            // Left unturned, the box would answer (2, 0, 0); an eighth of a turn moves the answer
            // to about 2.414.
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        });

        var point = box.ClosestPoint(new Vector3(11, 0, 0));

        // the corner of the turned box points along +x, at sqrt(2) from its centre
        Assert.True(Vector3.Distance(new Vector3(1 + MathF.Sqrt(2), 0, 0), point) < 1e-4f, $"{point}");
    }
}
