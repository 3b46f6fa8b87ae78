using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tests.Physics;

/// <summary>Many kinematic bodies placed by their transforms every step, as a crowd of animated monster parts is: each
/// trigger and each touch must be found among all of them, once, and queries must see each body where it was put.</summary>
public class CrowdTests
{
    // more moving shapes than the trigger pass tests one by one, so it looks them up in the broad phase
    private const int Count = 80;
    private const float Spacing = 2f;
    private const float Raised = 5f;

    private static float X(int i) => i * Spacing - Count;

    /// <summary>A row of kinematic boxes held above a row of triggers (one under each box); every step each box is put
    /// back at its place with a little sway, as an animator does.</summary>
    private sealed class Crowd
    {
        public readonly List<Rigidbody> Bodies = new();
        public readonly float[] Heights = new float[Count];
        public PhysicsScene Scene = null!;
        private int _step;

        public Crowd(bool triggers, bool floor)
        {
            for (var i = 0; i < Count; i++) Heights[i] = Raised;
            Scene = new PhysicsScene(s =>
            {
                if (floor) s.Record(s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 10)).GameObject);
                for (var i = 0; i < Count; i++)
                {
                    if (triggers) s.Record(s.Box($"Zone {i}", new Vector3(X(i), 0.5f, 0), new Vector3(1, 1, 1), trigger: true).GameObject);
                    var box = s.Box($"Part {i}", new Vector3(X(i), Raised, 0), new Vector3(0.5f, 0.5f, 0.5f));
                    s.Record(box.GameObject);
                    var body = box.GameObject.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    Bodies.Add(body);
                }
            });
        }

        /// <summary>Places every box at its height (with sway) and steps once.</summary>
        public void Step(int steps = 1)
        {
            for (var n = 0; n < steps; n++)
            {
                _step++;
                for (var i = 0; i < Count; i++)
                {
                    var sway = 0.01f * MathF.Sin(_step * 0.7f + i);
                    Bodies[i].Transform.Position = new Vector3(X(i) + sway, Heights[i] + sway, 0);
                }
                Scene.Steps(1);
            }
        }
    }

    [Fact]
    public void Each_of_many_swaying_kinematic_bodies_enters_and_leaves_only_the_trigger_it_is_put_into()
    {
        var crowd = new Crowd(triggers: true, floor: false);
        crowd.Step(10);
        Assert.Empty(crowd.Scene.Journal);

        var chosen = new[] { 0, 7, 21, 39, 64, 79 };
        foreach (var i in chosen) crowd.Heights[i] = 0.5f;
        crowd.Step(10);
        Assert.Equal(chosen.SelectMany(i => new[] { $"Zone {i}:TriggerEnter:Part {i}", $"Part {i}:TriggerEnter:Zone {i}" }).Order(),
            crowd.Scene.Journal.Order());

        crowd.Scene.Journal.Clear();
        foreach (var i in chosen) crowd.Heights[i] = Raised;
        crowd.Step(10);
        Assert.Equal(chosen.SelectMany(i => new[] { $"Zone {i}:TriggerExit:Part {i}", $"Part {i}:TriggerExit:Zone {i}" }).Order(),
            crowd.Scene.Journal.Order());
    }

    [Fact]
    public void A_crowd_of_kinematic_bodies_lowered_onto_a_floor_touches_it_once_each_and_leaves_it_once_each()
    {
        var crowd = new Crowd(triggers: false, floor: true);
        crowd.Step(5);
        Assert.Empty(crowd.Scene.Journal);

        // resting a little into the floor, swaying: one touch each, however long they stay
        for (var i = 0; i < Count; i++) crowd.Heights[i] = 0.2f;
        crowd.Step(30);
        var enters = crowd.Scene.Journal.Where(e => e.StartsWith("Floor:CollisionEnter:", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"Floor:CollisionEnter:Part {i}").Order(), enters.Order());
        Assert.Equal(2 * Count, crowd.Scene.Journal.Count);

        crowd.Scene.Journal.Clear();
        for (var i = 0; i < Count; i++) crowd.Heights[i] = Raised;
        crowd.Step(5);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"Floor:CollisionExit:Part {i}").Order(),
            crowd.Scene.Journal.Where(e => e.StartsWith("Floor:", StringComparison.Ordinal)).Order());
        Assert.Equal(2 * Count, crowd.Scene.Journal.Count);
    }

    [Fact]
    public void A_ray_cast_after_a_step_finds_each_swaying_kinematic_body_where_it_was_put_and_not_where_it_was()
    {
        var crowd = new Crowd(triggers: false, floor: false);
        crowd.Step(10);
        // far enough to leave the broad phase's margin around each box
        for (var i = 0; i < Count; i++) crowd.Heights[i] = Raised + 1f;
        crowd.Step(1);

        var physics = crowd.Scene.Physics;
        for (var i = 0; i < Count; i++)
        {
            var at = crowd.Bodies[i].Transform.Position;
            Assert.True(physics.Raycast(new Vector3(at.X, 20, 0), -Vector3.UnitY, out var hit), $"part {i} not found where it was put");
            Assert.Equal($"Part {i}", hit.Collider.Name);
            Assert.Equal(at.Y + 0.25f, hit.Point.Y, 3);
            Assert.False(physics.Raycast(new Vector3(at.X, Raised, -5), Vector3.UnitZ, out _, 10f), $"part {i} still found where it was");
        }
    }
}
