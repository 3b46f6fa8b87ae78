/*
 * Finds the slowest frame in which a corridor's active flag flipped, over autoplay runs on seeds 1
 * to 4. Rows hands AutoplayProbe.Play a callback that notes the flags, times the step and compares
 * them afterwards. The first run feeds only the cold peak, the later ones the reported maximum.
 */
using Engine;
using Game.Code.Gameplay;

namespace Bench.Report;

/// <summary>Times the frames of autoplay Classic runs in which a corridor was activated or deactivated (a corridor
/// object's active flag changed during the frame).</summary>
public static class CorridorProbe
{
    private const int Runs = 4;

    public static IEnumerable<ReportRow> Rows()
    {
        var warmMax = 0.0;
        var coldMax = 0.0;
        var count = 0;
        for (var run = 0; run < Runs; run++)
        {
            var samples = new FrameSamples();
            List<GameObject>? corridors = null;
            var states = new List<bool>();
            AutoplayProbe.Play(run + 1, (host, step) =>
            {
                // The search repeats each frame until a generator has corridors; the list then
                // stays fixed for the run.
                if (corridors == null && host.World.FindFirst<LevelGeneratorSimple>() is { Corridors.Count: > 0 } generator)
                    corridors = generator.Corridors.Select(c => c.Transform.GameObject).ToList();
                if (corridors == null)
                {
                    step();
                    return;
                }
                states.Clear();
                foreach (var c in corridors) states.Add(c.ActiveSelf);
                // A new recorder per frame makes MaxMicros the time of this step alone.
                var probe = new FrameSamples();
                probe.Measure(step);
                var changed = false;
                // The destroyed check comes first, so a corridor destroyed during the step does
                // not count as a change.
                for (var i = 0; i < corridors.Count; i++) changed |= !corridors[i].IsDestroyed && corridors[i].ActiveSelf != states[i];
                if (!changed) return;
                var micros = probe.MaxMicros;
                if (run == 0) coldMax = Math.Max(coldMax, micros);
                else
                {
                    warmMax = Math.Max(warmMax, micros);
                    count++;
                }
            });
        }
        var note = $"{count} such frames over {Runs - 1} warm runs; the process's first run (JIT cold) peaks at {PerfReport.F(coldMax / 1000, 2)} ms";
        yield return count > 0 ? Targets.CorridorFrame.Row(warmMax / 1000, note) : Targets.CorridorFrame.NotMeasured(note, failed: true);
    }
}
