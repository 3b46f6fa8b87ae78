/*
 * Pins down when a routine that yields Wait.Next resumes if it was started from inside an Update
 * or a FixedUpdate. Run builds a one-object scene whose Starter starts a routine in the chosen
 * segment, plays three frames and returns the journal. The hooks and the routine write to that
 * same journal, so comparing it whole checks the order as well as the counts.
 */
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class RoutineNextStepTests
{
    /// <summary>Starts a two-step routine from its first Update or FixedUpdate and journals both hooks and steps.</summary>
    public sealed class Starter : Component
    {
        public readonly List<string> Journal = new();
        public UpdateSegment Segment;
        private int _updates;
        private int _fixedUpdates;

        protected internal override void Update()
        {
            _updates++;
            Journal.Add($"update {_updates}");
            if (Segment == UpdateSegment.Frame && _updates == 1) StartRoutine(Steps("frame"), segment: Segment);
        }

        protected internal override void FixedUpdate()
        {
            _fixedUpdates++;
            Journal.Add($"fixed {_fixedUpdates}");
            if (Segment == UpdateSegment.PhysicsStep && _fixedUpdates == 1) StartRoutine(Steps("step"), segment: Segment);
        }

        /// <summary>
        /// The part before the yield runs inside StartRoutine, so its entry directly follows that
        /// of the hook which started it.
        /// </summary>
        private IEnumerator<Wait> Steps(string kind)
        {
            Journal.Add($"{kind} routine first");
            yield return Wait.Next;
            Journal.Add($"{kind} routine second");
        }
    }

    private static List<string> Run(UpdateSegment segment)
    {
        // 50 frames per second: one physics step per frame
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 50 });
        Starter? starter = null;
        host.World.Scenes.Register("Test", w =>
        {
            starter = w.CreateObject("starter").AddComponent<Starter>();
            starter.Segment = segment;
        });
        // Start builds the scene, which sets starter, and plays the first frame; Step(2) adds the
        // second and third.
        host.Start("Test");
        host.Step(2);
        return starter!.Journal;
    }

    [Fact]
    public void A_routine_started_in_an_update_takes_its_next_step_in_the_next_frame()
    {
        // A second step taken too early, in the frame that started the routine, would show up
        // before "fixed 2".
        Assert.Equal(["fixed 1", "update 1", "frame routine first", "fixed 2", "update 2", "frame routine second", "fixed 3", "update 3"],
            Run(UpdateSegment.Frame));
    }

    [Fact]
    public void A_routine_started_in_a_physics_step_takes_its_next_step_in_the_next_physics_step()
    {
        Assert.Equal(["fixed 1", "step routine first", "update 1", "fixed 2", "step routine second", "update 2", "fixed 3", "update 3"],
            Run(UpdateSegment.PhysicsStep));
    }
}
