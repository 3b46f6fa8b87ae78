/*
 * Measures one headless engine frame under a steady load. Setup registers and starts a scene of
 * objects whose components do tiny work in Update, LateUpdate and FixedUpdate, then adds tweens
 * and routines to some of them and warms up. Frame then advances that same host by one step per
 * call, so its state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Engine.Tweening;

namespace Bench;

/// <summary>One frame of a scene with 500 objects carrying two components each, 50 running tweens and 20 routines.
/// A steady-state frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.DeltaTime);
    }

    private sealed class Bobber : Component
    {
        private float _phase;
        protected internal override void LateUpdate() => _phase += World.Time.DeltaTime;
        protected internal override void FixedUpdate() => _phase -= 0.0001f;
    }

    /// <summary>
    /// Never finishes, so each routine is resumed in every measured frame.
    /// </summary>
    private static IEnumerator<Wait> Ticker()
    {
        while (true) yield return Wait.Next;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 60 });
        var world = _host.World;
        world.Scenes.Register("Bench", w =>
        {
            for (var i = 0; i < 500; i++)
            {
                var go = w.CreateObject($"object {i}");
                go.AddComponent<Spinner>();
                go.AddComponent<Bobber>();
            }
        });
        _host.Start("Bench");
        var roots = world.Roots;
        // Endless yoyo loops keep the tweens running however many frames are measured.
        for (var i = 0; i < 50; i++)
            roots[i].Transform.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        for (var i = 0; i < 20; i++) world.Routines.Start(roots[i], Ticker());
        // At 60 frames per second this is two seconds, one trip out and back for each tween.
        _host.Step(120); // warm up
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
