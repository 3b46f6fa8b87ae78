using Engine;
using BenchmarkDotNet.Attributes;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Bench;

/// <summary>Cost and allocations of raising one game event to eight listeners, one of which raises a nested event
/// (the shape of a combat start that stops the walk). Delivering allocates nothing; only building events does.</summary>
[MemoryDiagnoser]
public class EventBusBenchmark
{
    private sealed class Listener
    {
        public int Calls;
        public bool RaisesNested;

        public void OnCombatStarted(OnCombatStarted e)
        {
            Calls++;
            if (RaisesNested) EventManager.Instance.Raise(Stop);
        }

        public void OnWalk(OnPlayerWalkingStateChange e) => Calls++;
    }

    private static readonly OnPlayerWalkingStateChange Stop = new(false);
    private readonly OnCombatStarted _started = new(new Monster());
    private readonly List<Listener> _listeners = new();

    [GlobalSetup]
    public void Setup()
    {
        RunningWorld.Set(new World());
        for (var i = 0; i < 8; i++)
        {
            var listener = new Listener { RaisesNested = i == 2 };
            EventManager.Instance.AddListener<OnCombatStarted>(listener.OnCombatStarted);
            EventManager.Instance.AddListener<OnPlayerWalkingStateChange>(listener.OnWalk);
            _listeners.Add(listener);
        }
    }

    [Benchmark]
    public int RaiseWithNestedEvent()
    {
        EventManager.Instance.Raise(_started);
        return _listeners[0].Calls;
    }
}
