using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using GameInput = Game.Code.Input;

namespace Bench;

/// <summary>Cost and allocations of one headless frame of a scene holding the game's pointer input while the
/// pointer drags (every frame moves it, so the value actions report every frame).</summary>
[MemoryDiagnoser]
public class PointerInputBenchmark
{
    private HeadlessHost _host = null!;
    private GameInput _input = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Input", w => _input = w.CreateObject("Input").AddComponent<GameInput>());
        _host.Start("Input");
        _input.Pointer.Started += _ => { };
        _input.Pointer.Canceled += _ => { };
        _host.PressPointer();
        _host.Step(40); // fills the movement history
    }

    [Benchmark]
    public float DragFrame()
    {
        _x = _x > 1000 ? 0 : _x + 7;
        _host.MovePointer(_x, 300);
        _host.Step();
        return _input.AveragePointerDelta.X;
    }
}
