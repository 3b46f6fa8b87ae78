/*
 * Measures one stepped frame of a world whose scene is filled by the builder that Setup registers.
 * That builder also collects the animators into the list from which Frame picks those to
 * cross-fade. Setup must therefore run first, and the frame counter carries on across benchmark
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Hosting;

namespace Bench;

/// <summary>Cost and allocations of one headless frame with 20 animators of 8 posed parts each, half of them
/// cross-fading.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private HeadlessHost _host = null!;
    private readonly List<Animator> _animators = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Animators", w =>
        {
            for (var m = 0; m < 20; m++)
            {
                var root = w.CreateObject($"Monster {m}");
                var parts = new List<Engine.Transform>();
                // Both clip lambdas capture this list, which is created anew for each monster, so
                // an animator poses only its own parts.
                for (var p = 0; p < 8; p++) parts.Add(w.CreateObject($"Part {p}", root.Transform).Transform);
                var animator = root.AddComponent<Animator>();
                animator.AddFloat("Charge");
                animator.AddState("Idle", new AnimationClip(1f, true, (pose, t, _) =>
                {
                    foreach (var part in parts) pose.SetLocalPosition(part, new Vector3(0, MathF.Sin(t * MathF.Tau), 0));
                }));
                animator.AddState("Hit", new AnimationClip(0.5f, false, (pose, t, _) =>
                {
                    foreach (var part in parts) pose.SetLocalEulerAngles(part, new Vector3(0, 90 * t, 0));
                }));
                _animators.Add(animator);
            }
        });
        _host.Start("Animators");
    }

    [Benchmark]
    public void Frame()
    {
        // Fires on frames 0, 30, 60 and so on. The step of two reaches indices 0, 2, 4 up to 18:
        // multiples of four go to "Hit", the others to "Idle".
        if (_frame++ % 30 == 0)
            for (var i = 0; i < _animators.Count; i += 2) _animators[i].CrossFade(i % 4 == 0 ? "Hit" : "Idle", 0.2f);
        _host.Step();
    }
}
