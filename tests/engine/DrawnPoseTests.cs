/*
 * Checks where a renderer is drawn when frames fall between physics steps, by comparing the pose
 * that DrawnPoses reports with the transform's own position. Start builds a headless world with a
 * moving, turning Mover and a renderer on its child, and its Render callback adds an entry to
 * Frames at each drawing. Tests advance the host, hand the Mover one-off actions for its next step
 * or frame, and read the entries back. Expected poses are worked out from Velocity,
 * DegreesPerSecond and StepFraction, so a change to the motion in FixedUpdate needs the same
 * change in the test arithmetic.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class DrawnPoseTests
{
    private const int FrameRate = 144;
    private static readonly Vector3 Velocity = new(5f, 0f, 0f);
    private const float DegreesPerSecond = 90f;

    /// <summary>Moves its object in physics steps at a steady speed and spin, and runs what a test asks of it in a
    /// step or a frame.</summary>
    public sealed class Mover : Component
    {
        public Action<Mover>? InStep;
        public Action<Mover>? InFrame;

        /// <summary>
        /// The turn is multiplied on the left, so a test can undo one step with the negative angle
        /// on the same side. The action runs after the motion, so a teleport has the last word on
        /// this step's pose.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var dt = World.Time.FixedDeltaTime;
            Transform.Position += Velocity * dt;
            Transform.Rotation = Quat.AngleAxis(DegreesPerSecond * dt, Vector3.UnitY) * Transform.Rotation;
            // The field is emptied before the call, so an action runs once even if a frame holds
            // several steps, and a null field tells a test that it has run.
            var act = InStep;
            InStep = null;
            act?.Invoke(this);
        }

        protected internal override void Update()
        {
            var act = InFrame;
            InFrame = null;
            act?.Invoke(this);
        }
    }

    /// <summary>
    /// Frames is the same list that the Render callback keeps filling, so its last entry belongs to
    /// the newest drawing.
    /// </summary>
    private sealed record Setup(HeadlessHost Host, Mover Mover, MeshRenderer Renderer, List<(Vector3 Drawn, Quaternion Rotation, Vector3 Exact, float Fraction)> Frames);

    /// <summary>A moving object with a renderer on a child, drawn poses on, filmed at every frame's drawing.</summary>
    private static Setup Start(bool enabled = true)
    {
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = FrameRate });
        var world = host.World;
        world.DrawnPoses.Enabled = enabled;
        var mover = world.CreateObject("Mover").AddComponent<Mover>();
        var model = world.CreateObject("Model", mover.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var renderer = model.AddComponent<MeshRenderer>();
        var frames = new List<(Vector3, Quaternion, Vector3, float)>();
        world.Render = w =>
        {
            w.DrawnPoses.PoseOf(renderer, out var p, out var r);
            frames.Add((p, r, renderer.Transform.Position, w.Time.StepFraction));
        };
        host.Step(10);
        return new Setup(host, mover, renderer, frames);
    }

    private static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, drawn at {actual}");

    [Fact]
    public void Between_steps_an_object_is_drawn_between_its_poses_before_and_after_the_last_step_by_the_time_past_it()
    {
        var s = Start();
        var dt = s.Host.World.Time.FixedDeltaTime;
        var offset = new Vector3(0f, 0f, 1f);
        for (var i = 0; i < 30; i++)
        {
            s.Host.Step();
            var (drawn, rotation, exact, fraction) = s.Frames[^1];
            // the pose before the last step, worked back from the steady motion
            var mover = s.Mover.Transform;
            var rotationBefore = Quat.AngleAxis(-DegreesPerSecond * dt, Vector3.UnitY) * mover.Rotation;
            // The child's place before the step is the mover's earlier position plus the offset
            // turned by the earlier rotation. At a fraction of 0.25 the expected drawing lies a
            // quarter of the way from here to exact.
            var before = mover.Position - Velocity * dt + Vector3.Transform(offset, rotationBefore);
            Near(Vector3.Lerp(before, exact, fraction), drawn, $"frame {i}, {fraction:0.00} of a step past the last");
            var expected = Quaternion.Slerp(rotationBefore, mover.Rotation, fraction);
            Assert.True(Quat.Angle(expected, rotation) < 0.01f, $"frame {i}: turned {Quat.Angle(expected, rotation)} degrees off");
        }
        // even steps: every frame moves the drawing on by about as much as the frame before, with or without a step
        var drawnPath = s.Frames.TakeLast(30).Select(f => f.Drawn).ToList();
        // Starts at 2 because each comparison needs two distances, hence three points. At 5 units
        // a second and 144 frames a second the mover travels about 0.035 units a frame, and
        // neighbouring distances may differ by a tenth.
        for (var i = 2; i < drawnPath.Count; i++)
        {
            var (step, before) = (Vector3.Distance(drawnPath[i - 1], drawnPath[i]), Vector3.Distance(drawnPath[i - 2], drawnPath[i - 1]));
            Assert.True(MathF.Abs(step - before) < 0.1f * before, $"frame {i} moved {step} after {before}");
        }
    }

    /// <summary>
    /// Each row fills one of the two actions and leaves the other null: the first runs in
    /// FixedUpdate, the second in Update. With worldPositionStays false the mover keeps its local
    /// position, so the new parent's height of 30 becomes the jump.
    /// </summary>
    public static TheoryData<string, Action<Mover>?, Action<Mover>?> Teleports => new()
    {
        { "back from the pool elsewhere", null, m =>
            {
                // No mark is set here: switching the object off and on around the move is what has
                // to count as a teleport.
                m.GameObject.SetActive(false);
                m.Transform.Position = new Vector3(-40f, 0f, 0f);
                m.GameObject.SetActive(true);
            } },
        { "moved under another parent in a step", m =>
            {
                var elsewhere = m.World.CreateObject("Elsewhere");
                elsewhere.Transform.Position = new Vector3(0f, 30f, 0f);
                m.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
            }, null },
        { "moved under another parent in a frame", null, m =>
            {
                var elsewhere = m.World.CreateObject("Elsewhere");
                elsewhere.Transform.Position = new Vector3(0f, 30f, 0f);
                m.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
            } },
        { "marked as teleported in a step", m =>
            {
                m.Transform.Position = new Vector3(-40f, 0f, 0f);
                m.Transform.MarkTeleported();
            }, null },
        { "marked as teleported in a frame", null, m =>
            {
                m.Transform.Position = new Vector3(-40f, 0f, 0f);
                m.Transform.MarkTeleported();
            } },
    };

    [Theory]
    [MemberData(nameof(Teleports))]
    public void A_teleport_is_drawn_at_its_new_place_at_once_and_never_slides_from_the_old_one(string what, Action<Mover>? inStep, Action<Mover>? inFrame)
    {
        var s = Start();
        // at the frame of a step: the teleport then falls inside the step period that the drawing would spread
        s.Host.RunUntil(() => s.Host.World.Time.StepFraction > 0.6f);
        s.Mover.InStep = inStep;
        s.Mover.InFrame = inFrame;
        // Both fields are null once the action has run, so the wait ends with the frame of the
        // jump as the newest entry.
        s.Host.RunUntil(() => s.Mover.InStep == null && s.Mover.InFrame == null);
        var landed = s.Frames.Count - 1;
        // 144 / 5 is 28 in whole numbers, so the loop below covers the jump and 28 more frames,
        // each against a limit of 5 * 0.02 + 0.035 = 0.135 units.
        s.Host.Step(FrameRate / 5);
        var jump = Vector3.Distance(s.Frames[landed - 1].Exact, s.Frames[landed].Exact);
        // Without a real jump the checks below would pass on ordinary motion.
        Assert.True(jump > 10f, $"{what}: the test moved it only {jump}");
        Near(s.Frames[landed].Exact, s.Frames[landed].Drawn, $"{what}, the frame it jumped");
        // from then on it is drawn within a step's motion of where it really is: never on the way from the old place
        for (var i = landed; i < s.Frames.Count; i++)
            Assert.True(Vector3.Distance(s.Frames[i].Exact, s.Frames[i].Drawn) <= Velocity.Length() * 0.02f + 0.035f,
                $"{what}: frame {i - landed} after the jump is drawn {Vector3.Distance(s.Frames[i].Exact, s.Frames[i].Drawn)} from its place");
    }

    [Fact]
    public void Motion_made_in_a_frame_is_drawn_at_once()
    {
        var s = Start();
        var rider = s.Host.World.CreateObject("Rider").AddComponent<MeshRenderer>();
        s.Host.World.Render += w =>
        {
            w.DrawnPoses.PoseOf(rider, out var p, out _);
            Assert.Equal(rider.Transform.Position, p);
        };
        for (var i = 0; i < 20; i++)
        {
            // The mover clears InFrame when it runs, so it is set again for each frame; 20 frames
            // of 0.1 give the 2 checked at the end.
            s.Mover.InFrame = _ => rider.Transform.Position += new Vector3(0f, 0.1f, 0f);
            s.Host.Step();
        }
        Assert.Equal(2f, rider.Transform.Position.Y, 1e-4f);
    }

    public static TheoryData<DrawnPoseRule, bool, float> Rules => new()
    {
        // rule, set on the parent rather than the renderer's own object, how much of the last step's motion is added
        { DrawnPoseRule.Latest, false, 0f },
        { DrawnPoseRule.Latest, true, 0f },
        { DrawnPoseRule.Extrapolated, false, 1f },
        { DrawnPoseRule.Extrapolated, true, 1f },
        { DrawnPoseRule.Interpolated, true, -1f },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_rule_draws_its_own_share_of_the_last_steps_motion_and_a_child_takes_its_parents(DrawnPoseRule rule, bool onParent, float sign)
    {
        var s = Start();
        (onParent ? s.Mover.Transform : s.Renderer.Transform).DrawnPose = rule;
        var dt = s.Host.World.Time.FixedDeltaTime;
        for (var i = 0; i < 12; i++)
        {
            s.Host.Step();
            var (drawn, _, exact, fraction) = s.Frames[^1];
            // The sign only picks the formula. At a fraction of 0.25, Extrapolated is drawn 0.25
            // of a step ahead, Interpolated 0.75 of a step behind (0.25 - 1), and Latest exactly
            // in place.
            var share = sign switch { > 0f => fraction, < 0f => fraction - 1f, _ => 0f };
            // the model rides 1 unit off the turning axis; its own motion in a step is the mover's plus the turn's
            Assert.True(Vector3.Distance(exact, drawn) <= MathF.Abs(share) * (Velocity.Length() * dt + 0.05f) + 1e-4f);
            if (sign == 0f) Assert.Equal(exact, drawn);
            // Travel is along +X, so ahead means a larger X. Near a fraction of 0 the lead shrinks
            // to nothing, as the lag below does near 1, so those frames are left out.
            if (sign > 0f && fraction > 0.1f) Assert.True(drawn.X > exact.X, $"{rule}: drawn at {drawn.X}, not ahead of {exact.X}");
            if (sign < 0f && fraction < 0.9f) Assert.True(drawn.X < exact.X, $"{rule}: drawn at {drawn.X}, not behind {exact.X}");
        }
    }

    [Fact]
    public void Switched_off_everything_is_drawn_where_it_is_and_the_game_moves_the_same_either_way()
    {
        var on = Start();
        var off = Start(enabled: false);
        on.Host.Step(100);
        off.Host.Step(100);
        Assert.All(off.Frames, f => Assert.Equal(f.Exact, f.Drawn));
        // The two runs must match exactly, with no tolerance: drawing between poses may not feed
        // back into the transforms.
        Assert.Equal(off.Frames.Select(f => f.Exact), on.Frames.Select(f => f.Exact));
        // If no frame were drawn off its exact place, the comparison above would say nothing about
        // the setting.
        Assert.Contains(on.Frames, f => f.Exact != f.Drawn);
    }
}
