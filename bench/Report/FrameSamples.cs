using System.Diagnostics;

namespace Bench.Report;

/// <summary>Per-frame wall times and allocations of a measured stretch of frames.</summary>
public sealed class FrameSamples
{
    private readonly List<double> _micros;
    private readonly List<long> _bytes;

    /// <summary>Room for <paramref name="expected"/> frames up front, so recording never allocates between frames.</summary>
    public FrameSamples(int expected = 0)
    {
        _micros = new List<double>(expected);
        _bytes = new List<long>(expected);
    }

    public int Count => _micros.Count;

    /// <summary>Runs <paramref name="frame"/> once and records how long it took and what it allocated on this thread.</summary>
    public void Measure(Action frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var end = Stopwatch.GetTimestamp();
        _bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        _micros.Add((end - start) * 1e6 / Stopwatch.Frequency);
    }

    public double MedianMicros => Percentile(0.5);
    public double MaxMicros => _micros.Count == 0 ? 0 : _micros.Max();
    public double MeanMicros => _micros.Count == 0 ? 0 : _micros.Average();
    public long TotalBytes => _bytes.Sum();
    public int AllocatingFrames => _bytes.Count(b => b > 0);

    public long BytesWhere(Func<int, bool> frame) => Enumerable.Range(0, _bytes.Count).Where(frame).Sum(i => _bytes[i]);

    public int AllocatingFramesWhere(Func<int, bool> frame) => Enumerable.Range(0, _bytes.Count).Count(i => frame(i) && _bytes[i] > 0);

    /// <summary>The lowest and highest median of <paramref name="rounds"/> equal stretches of the frames in order: how
    /// far the figure moved over the run (another process loading the machine shows here first).</summary>
    public (double Low, double High) MedianRange(int rounds)
    {
        var size = _micros.Count / rounds;
        if (size == 0) return (MedianMicros, MedianMicros);
        var (low, high) = (double.PositiveInfinity, double.NegativeInfinity);
        for (var r = 0; r < rounds; r++)
        {
            var part = _micros.GetRange(r * size, size).ToArray();
            Array.Sort(part);
            var median = part[size / 2];
            (low, high) = (Math.Min(low, median), Math.Max(high, median));
        }
        return (low, high);
    }

    public double Percentile(double p)
    {
        if (_micros.Count == 0) return 0;
        var sorted = _micros.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
