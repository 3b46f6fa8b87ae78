/*
 * Drives the game's input component with simulated pointer and key events in a headless host.
 * StartScene registers and starts a scene with one such component; a test then queues pointer or
 * key changes and calls Step, after which the frame's deltas, averages and action events can be
 * read. Two averages are covered: one over a history of frames, and a flick average that counts
 * movement since the press, scaled to a reference screen and frame rate. Tests that follow events
 * write them to the journal.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using GameInput = Game.Code.Input;

namespace Tests.Game.Input;

public class InputTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs before each test, after the field initialisers, so the host already exists here.
    /// </summary>
    public InputTests() => RunningWorld.Set(_host.World);
    private readonly List<string> _journal = new();
    private GameInput _input = null!;

    /// <summary>
    /// The optional builder runs after the input object is made, so a component it adds comes
    /// second. Tests that need a known first delta move the pointer before calling this.
    /// </summary>
    private void StartScene(int historySize = 30, Action<World>? more = null)
    {
        _host.World.Scenes.Register("Input", w =>
        {
            _input = w.CreateObject("Input").AddComponent<GameInput>();
            _input.DeltaHistorySize = historySize;
            more?.Invoke(w);
        });
        _host.Start("Input");
    }

    [Fact]
    public void The_first_frame_averages_to_zero_and_ordinary_components_find_the_instance_when_enabled()
    {
        var seen = false;
        // OnEnabled is assigned only once AddComponent has returned, so seen can turn true only if
        // the probe is enabled later than that, with the instance already in place.
        StartScene(more: w => w.CreateObject("Reader").AddComponent<Probe>().OnEnabled = () => seen = GameInput.Instance != null);
        Assert.True(seen);
        Assert.Same(_input, GameInput.Instance);
        Assert.Equal(Vector2.Zero, _input.AveragePointerDelta);
    }

    [Fact]
    public void A_steady_movement_keeps_one_entry_fewer_than_the_history_size_and_averages_to_itself()
    {
        _host.MovePointer(0, 100);
        StartScene(historySize: 30);
        for (var x = 10; x <= 400; x += 10)
        {
            _host.MovePointer(x, 100);
            _host.Step();
            Assert.Equal(new Vector2(10, 0), _input.PointerDelta);
        }
        // Forty frames were fed in, more than the 29 entries that a size of 30 keeps.
        Assert.Equal(29, _input.DeltaHistoryCount);
        Assert.Equal(new Vector2(10, 0), _input.AveragePointerDelta);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_history_size_of_one_or_less_stays_empty(int size)
    {
        // The limit is the size minus one, so 1 leaves no room and 0 must not go wrong. The
        // average of no entries is zero, not NaN.
        StartScene(historySize: size);
        for (var i = 1; i <= 5; i++)
        {
            _host.MovePointer(i * 7, i * 3);
            _host.Step();
            Assert.Equal(0, _input.DeltaHistoryCount);
            Assert.Equal(Vector2.Zero, _input.AveragePointerDelta);
        }
    }

    [Fact]
    public void A_history_size_lowered_during_play_holds_at_once_to_one_entry_fewer()
    {
        StartScene(historySize: 30);
        for (var i = 1; i <= 40; i++)
        {
            _host.MovePointer(i * 10, 100);
            _host.Step();
        }
        // The history holds 29 entries here, so a single frame has to drop many of them and not
        // just the oldest.
        _input.DeltaHistorySize = 5;
        _host.MovePointer(500, 100);
        _host.Step();
        Assert.Equal(4, _input.DeltaHistoryCount);
    }

    [Fact]
    public void A_mixed_history_averages_each_component_separately()
    {
        _host.MovePointer(0, 0);
        // A size of 3 keeps two entries, (4, 0) and (0, 2), whose average is (2, 1).
        StartScene(historySize: 3);
        _host.MovePointer(4, 0);
        _host.Step();
        _host.MovePointer(4, 2);
        _host.Step();
        Assert.Equal(2, _input.DeltaHistoryCount);
        Assert.Equal(new Vector2(2, 1), _input.AveragePointerDelta);
    }

    [Fact]
    public void On_the_reference_screen_at_the_reference_rate_a_held_flick_reads_as_the_averaged_movement()
    {
        _host.MovePointer(0, 100);
        StartScene();
        _host.PressPointer();
        _host.Step();
        for (var x = 10; x <= 400; x += 10)
        {
            _host.MovePointer(x, 100 + x / 5f);
            _host.Step();
        }
        // The window is the time that 29 history entries cover at 60 frames a second. The forty
        // moving frames outlast it, so the still frame of the press has dropped out of the
        // average.
        Assert.Equal(29f / 60f, _input.FlickWindow, 1e-6f);
        AssertNear(_input.AveragePointerDelta, _input.AverageFlickDelta);
        AssertNear(new Vector2(10f, 2f), _input.AverageFlickDelta);
    }

    [Theory]
    [InlineData(30, 720)]
    [InlineData(144, 720)]
    [InlineData(60, 2160)]
    [InlineData(144, 1080)]
    public void The_same_hand_movement_reads_the_same_at_any_frame_rate_and_screen_height(int frameRate, int height)
    {
        // At 144 frames and a height of 1080, for example, the pointer rises 2 × 1080 / 144 = 15
        // pixels a frame; scaling by 720 / 1080 and by 144 / 60 gives 24.
        _host.FrameRate = frameRate;
        _host.World.Screen.Height = height;
        _host.World.Screen.Width = height * 16 / 9;
        _host.MovePointer(0, 0);
        StartScene();
        _host.PressPointer();
        _host.Step();
        // a fifth of the screen's height up and a tenth across, every tenth of a second, for a second
        var frames = frameRate;
        for (var i = 1; i <= frames; i++)
        {
            var seconds = (float)i / frameRate;
            _host.MovePointer(seconds * height, seconds * 2f * height);
            _host.Step();
        }
        // 2 heights a second upward is 2 × 720 / 60 = 24 pixels a frame on the reference screen, 12 across
        AssertNear(new Vector2(12f, 24f), _input.AverageFlickDelta, 0.01f);
    }

    [Fact]
    public void Movement_before_the_press_and_in_its_frame_does_not_count()
    {
        _host.MovePointer(0, 0);
        StartScene();
        for (var i = 1; i <= 40; i++)
        {
            _host.MovePointer(0, i * 30);
            _host.Step();
        }
        // Moves a further 100 pixels in the same frame as the press, so movement that arrives
        // together with it is covered as well.
        _host.MovePointer(0, 1300);
        _host.PressPointer();
        _host.Step();
        Assert.Equal(Vector2.Zero, _input.AverageFlickDelta);
        for (var i = 1; i <= 10; i++)
        {
            // Only x changes from here on, so any y in the result would have to come from before
            // the press.
            _host.MovePointer(i * 29f, 1300);
            _host.Step();
        }
        // ten frames of 29 pixels since the press, spread over the whole window of 29 frames
        AssertNear(new Vector2(10f, 0f), _input.AverageFlickDelta);
    }

    [Fact]
    public void A_release_counts_the_movement_of_its_own_frame_once()
    {
        _host.MovePointer(0, 0);
        StartScene();
        // Starts as NaN so that the check below fails if Canceled is never raised: a comparison
        // with NaN is false.
        var atRelease = Vector2.NaN;
        _input.Pointer.Canceled += _ => atRelease = _input.AverageFlickDelta;
        _host.PressPointer();
        _host.Step();
        for (var i = 1; i <= 5; i++)
        {
            _host.MovePointer(0, i * 58f);
            // The last movement and the release share a frame. Five moves of 58 pixels over 29
            // frames give 10; losing the last would give 8, and counting it twice 12.
            if (i == 5) _host.ReleasePointer();
            _host.Step();
        }
        AssertNear(new Vector2(0f, 10f), atRelease);
        AssertNear(new Vector2(0f, 10f), _input.AverageFlickDelta);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Pressing_and_releasing_the_pointer_starts_and_cancels_it_at_its_y_up_position()
    {
        StartScene();
        _input.Pointer.Started += c => _journal.Add($"started at {_input.PointerPosition}");
        _input.Pointer.Performed += _ => _journal.Add("performed");
        _input.Pointer.Canceled += _ => _journal.Add("canceled");

        _host.MovePointer(200, 650);
        _host.PressPointer();
        // The pointer is held for three frames, yet the journal must show a single performed.
        _host.Step(3);
        _host.ReleasePointer();
        _host.Step();

        Assert.Equal(new[] { "started at <200, 650>", "performed", "canceled" }, _journal);
        Assert.Equal(new Vector2(200, 650), _input.PointerPosition);
    }

    [Theory]
    [InlineData(Key.C, "ToggleLeft")]
    [InlineData(Key.V, "ToggleRight")]
    [InlineData(Key.B, "TogglePrecision")]
    public void Each_toggle_key_performs_its_action_once_per_press(Key key, string expected)
    {
        StartScene();
        // All three actions are listened to, so a key that also set off another action would add a
        // second entry to the journal.
        _input.ToggleLeft.Performed += _ => _journal.Add("ToggleLeft");
        _input.ToggleRight.Performed += _ => _journal.Add("ToggleRight");
        _input.TogglePrecision.Performed += _ => _journal.Add("TogglePrecision");
        _host.PressKey(key);
        _host.Step(5);
        _host.ReleaseKey(key);
        _host.Step();
        Assert.Equal(new[] { expected }, _journal);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_object()
    {
        GameObject? second = null;
        // Created after the first component in the same scene; the first one must remain the
        // instance and keep its object.
        StartScene(more: w => second = w.CreateObject("Second").AddComponent<GameInput>().GameObject);
        _host.Step();
        Assert.True(second!.IsDestroyed);
        Assert.Same(_input, GameInput.Instance);
        Assert.False(_input.GameObject.IsDestroyed);
    }

    [Fact]
    public void Reloading_the_scene_replaces_the_instance_and_retires_the_old_actions()
    {
        StartScene();
        // Held separately because the reload runs the builder again, which overwrites _input with
        // the new component.
        var first = _input;
        var firstActions = first.PlayerInput!;
        _host.World.Scenes.Reload();
        _host.Step();

        Assert.NotSame(first, GameInput.Instance);
        Assert.Same(_input, GameInput.Instance);
        Assert.True(firstActions.asset.IsDisposed);
        // Pressing after the reload shows that the new component's actions respond, not merely
        // that the old ones are disposed.
        _host.PressPointer();
        _host.Step();
        Assert.True(_input.Pointer.IsPressed());
    }

    [Fact]
    public void A_destroyed_instance_reads_empty_at_once()
    {
        StartScene();
        _input.GameObject.Destroy();
        // Checked before any frame has run: the instance must read null from the Destroy call on,
        // while the disposal of the actions is checked only after a step.
        Assert.Null(GameInput.Instance);
        _host.Step();
        Assert.Null(GameInput.Instance);
        Assert.True(_input.PlayerInput!.asset.IsDisposed);
    }

    private sealed class Probe : Component
    {
        public Action? OnEnabled;
        protected internal override void OnEnable() => OnEnabled?.Invoke();
    }
}
