using System.Globalization;
using System.Text;
using Engine.Maths;
using Engine;
using Game.Code;

namespace Game.Desktop.Daily;

/// <summary>The daily dungeon: one Classic dungeon a day, the same for every player on that day. Its seed is derived
/// from the UTC date and the mode alone, so two machines that play the same date walk the same corridors and meet the
/// same monsters.</summary>
/// <remarks>Classic is the daily's mode: every player knows it, its four corridors make a short try that fits a
/// daily visit, and one mode a day keeps one comparable time and kill count per day.</remarks>
public static class DailyDungeon
{
    /// <summary>The mode the daily is played in.</summary>
    public const string MODE = GameModes.CLASSIC_SCENE;

    /// <summary>The UTC date of <paramref name="utc"/>, the day whose daily is played.</summary>
    public static DateOnly DateOf(DateTime utc) => DateOnly.FromDateTime(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc);

    /// <summary>"2026-03-10": how a date is named in the stored daily records and on screen.</summary>
    public static string Name(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The gameplay seed of the daily of <paramref name="date"/>: FNV-1a over "yyyy-MM-dd Classic" in UTF-8, a
    /// hash that every build and machine computes alike (string.GetHashCode differs from process to process).</summary>
    public static int Seed(DateOnly date, string mode = MODE)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes($"{Name(date)} {mode}"))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Builds the daily of the world's current UTC date: the gameplay random source starts again from the
    /// day's seed before <paramref name="buildMode"/> builds the mode's scene, and the run carries its date.</summary>
    public static void Build(World world, Action<World> buildMode)
    {
        var date = DateOf(world.Clock.UtcNow);
        var seed = Seed(date);
        if (world.Random is RandomSource random) random.Reseed(seed);
        else world.Random = new RandomSource(seed);
        world.CreateObject("Daily Run").AddComponent<DailyRun>().Date = date;
        buildMode(world);
    }
}

/// <summary>Marks the scene as the daily of <see cref="Date"/>: its run counts in the daily's record of that day.</summary>
public sealed class DailyRun : Component
{
    public DateOnly Date { get; internal set; }
}
