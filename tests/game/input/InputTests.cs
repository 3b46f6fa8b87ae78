using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using GameInput = Game.Code.Input;

namespace Tests.Game.Input;

public class InputTests
{
    private readonly HeadlessHost _host = new();

    public InputTests() => RunningWorld.Set(_host.World);
    private readonly List<string> _journal = new();
    private GameInput _input = null!;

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
        Assert.Equal(29, _input.DeltaHistoryCount);
        Assert.Equal(new Vector2(10, 0), _input.AveragePointerDelta);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_history_size_of_one_or_less_stays_empty(int size)
    {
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
        _input.DeltaHistorySize = 5;
        _host.MovePointer(500, 100);
        _host.Step();
        Assert.Equal(4, _input.DeltaHistoryCount);
    }

    [Fact]
    public void A_mixed_history_averages_each_component_separately()
    {
        _host.MovePointer(0, 0);
        StartScene(historySize: 3);
        _host.MovePointer(4, 0);
        _host.Step();
        _host.MovePointer(4, 2);
        _host.Step();
        Assert.Equal(2, _input.DeltaHistoryCount);
        Assert.Equal(new Vector2(2, 1), _input.AveragePointerDelta);
    }

    [Fact]
    public void Pressing_and_releasing_the_pointer_starts_and_cancels_it_at_its_y_up_position()
    {
        StartScene();
        _input.Pointer.Started += c => _journal.Add($"started at {_input.PointerPosition}");
        _input.Pointer.Performed += _ => _journal.Add("performed");
        _input.Pointer.Canceled += _ => _journal.Add("canceled");

        _host.MovePointer(200, 650);
        _host.PressPointer();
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
        var first = _input;
        var firstActions = first.PlayerInput!;
        _host.World.Scenes.Reload();
        _host.Step();

        Assert.NotSame(first, GameInput.Instance);
        Assert.Same(_input, GameInput.Instance);
        Assert.True(firstActions.asset.IsDisposed);
        _host.PressPointer();
        _host.Step();
        Assert.True(_input.Pointer.IsPressed());
    }

    [Fact]
    public void A_destroyed_instance_reads_empty_at_once()
    {
        StartScene();
        _input.GameObject.Destroy();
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
