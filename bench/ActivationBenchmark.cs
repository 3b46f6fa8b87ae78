using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>Deactivating and reactivating a subtree of 100 objects with a frame hook each, then one frame.
/// Once warm, the enable and disable cascades should allocate nothing.</summary>
[MemoryDiagnoser]
public class ActivationBenchmark
{
    private HeadlessHost _host = null!;
    private GameObject _root = null!;

    private sealed class Ticker : Component
    {
        private int _frames;
        protected internal override void Update() => _frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 60 });
        _host.World.Scenes.Register("Bench", w =>
        {
            _root = w.CreateObject("root");
            for (var i = 0; i < 10; i++)
            {
                var branch = w.CreateObject($"branch {i}", _root.Transform);
                branch.AddComponent<Ticker>();
                for (var j = 0; j < 9; j++) w.CreateObject($"leaf {i}.{j}", branch.Transform).AddComponent<Ticker>();
            }
        });
        _host.Start("Bench");
        for (var i = 0; i < 10; i++) ToggleAndStep();
    }

    [Benchmark]
    public void ToggleAndStep()
    {
        _root.SetActive(false);
        _root.SetActive(true);
        _host.Step();
    }
}
