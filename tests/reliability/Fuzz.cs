using System.Diagnostics;
using System.Globalization;
using CsCheck;

namespace Tests.Reliability;

/// <summary>Runs a reader's property over generated inputs: a fixed-seed sample in an ordinary test run, and
/// <c>FUZZ_ITERATIONS</c> inputs per reader in the long run.</summary>
/// <remarks>The inputs are drawn from one seeded stream per reader (CsCheck's own <c>Sample</c> reseeds every
/// iteration after the first), so a sample is the same on every machine and every run. <c>FUZZ_SEED</c> picks another
/// stream. A failing input is handed to CsCheck with its own seed, which shrinks it and reports the seed that
/// reproduces it. In the long run an input that takes longer than <see cref="LongRunBudget"/> counts as a hang; the
/// ordinary run asserts no timing. <c>FUZZ_REPORT</c> names a file that gets one line per reader: inputs, outcomes
/// and the slowest input.</remarks>
internal static class Fuzz
{
    public static readonly TimeSpan LongRunBudget = TimeSpan.FromSeconds(5);

    private static long? LongRunIterations =>
        long.TryParse(Environment.GetEnvironmentVariable("FUZZ_ITERATIONS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    private static ulong Seed =>
        ulong.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 20261223;

    /// <summary>Checks <paramref name="property"/> on <paramref name="sample"/> inputs (or the long run's count); the
    /// property throws on a fault and otherwise names the outcome, which the report counts.</summary>
    public static void Run<T>(string reader, Gen<T> gen, Func<T, string> property, int sample, Func<T, string> print)
    {
        var longRun = LongRunIterations;
        var iterations = longRun ?? sample;
        var pcg = new PCG(StreamOf(reader), Seed);
        var outcomes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < iterations; i++)
        {
            var state = pcg.State;
            var input = gen.Generate(pcg, null, out _);
            var start = clock.Elapsed;
            string outcome;
            try
            {
                outcome = property(input);
            }
            catch (Exception e)
            {
                throw Shrunk(reader, gen, property, print, pcg.ToString(state), input, e);
            }
            var took = clock.Elapsed - start;
            if (took > slowest) slowest = took;
            if (longRun != null && took > LongRunBudget)
                throw new FuzzFailure($"{reader}: one input took {took.TotalSeconds:F1} s (seed \"{pcg.ToString(state)}\"):\n{print(input)}");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        Report(reader, iterations, outcomes, slowest, clock.Elapsed);
    }

    private static Exception Shrunk<T>(string reader, Gen<T> gen, Func<T, string> property, Func<T, string> print, string seed, T input, Exception fault)
    {
        var found = $"{reader}: {fault.GetType().Name}: {fault.Message}\nfor the input (seed \"{seed}\"):\n{print(input)}";
        try
        {
            gen.Sample(t => { property(t); }, seed: seed, iter: 2_000, threads: 1, print: print);
        }
        catch (Exception shrunk)
        {
            return new FuzzFailure($"{found}\n\nCsCheck's smallest failing input:\n{shrunk.Message}", fault);
        }
        return new FuzzFailure(found, fault);
    }

    /// <summary>A new directory for a reader's files, in memory where the system has such a file system: the stores
    /// flush every save to disk, which costs nothing there, so the long run stays fast.</summary>
    public static string ScratchDirectory(string reader)
    {
        if (!Directory.Exists("/dev/shm")) return Directory.CreateTempSubdirectory($"cb-fuzz-{reader}-").FullName;
        return Directory.CreateDirectory(Path.Combine("/dev/shm", $"cb-fuzz-{reader}-{Guid.NewGuid():N}")).FullName;
    }

    private static void Report(string reader, long iterations, SortedDictionary<string, long> outcomes, TimeSpan slowest, TimeSpan total)
    {
        if (Environment.GetEnvironmentVariable("FUZZ_REPORT") is not { Length: > 0 } file) return;
        var counts = string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value.ToString("N0", CultureInfo.InvariantCulture)}"));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{reader}: {iterations:N0} inputs in {total.TotalSeconds:F1} s, no fault; {counts}; slowest input {slowest.TotalMilliseconds:F1} ms{Environment.NewLine}");
        File.AppendAllText(file, line);
    }

    // a stable hash: string.GetHashCode differs from process to process
    private static uint StreamOf(string reader)
    {
        var hash = 2166136261u;
        foreach (var c in reader) hash = (hash ^ c) * 16777619u;
        return hash;
    }
}
