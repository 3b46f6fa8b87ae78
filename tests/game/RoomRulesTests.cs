/*
 * Holds the rooms table in docs/architecture.md against the type uses that Rooms reads from the
 * built game assembly. Table parses the rows in document order, and Refused lists the uses that a
 * given table does not allow. One test runs Refused on the real table, another on copies with one
 * arrow taken out. The last checks that table, folders and compiled types name the same rooms and
 * that rows point only to earlier rows, so the order of the rows is itself part of the rule.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Game.View;
using Tests;

namespace Tests.Game;

/// <summary>The rooms of game/ use only the rooms that docs/architecture.md allows them, and no two rooms reach each
/// other in a circle.</summary>
[Collection(TestCollections.Engine)]
public class RoomRulesTests
{
    /// <summary>
    /// Static, so the assembly and the debug symbols beside it are read once for all the tests
    /// here.
    /// </summary>
    private static readonly Rooms Built = new(typeof(PlayView).Assembly);

    /// <summary>The rooms in the table's order (lowest first) with the rooms each row allows.</summary>
    internal static List<(string Room, HashSet<string> MayUse)> Table(string? text = null)
    {
        text ??= File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        var rows = new List<(string, HashSet<string>)>();
        // A row counts only with three cells, the first a single lowercase name in backticks,
        // which skips the header and separator. The middle cell is ignored, and only backticked
        // names count in the last: "| `a` | text | `b`, `c` |" gives a with {b, c}.
        foreach (Match row in Regex.Matches(text, @"^\| `(?<room>[a-z]+)` \|[^|]*\|(?<uses>[^|]*)\|\s*$", RegexOptions.Multiline))
            rows.Add((row.Groups["room"].Value,
                Regex.Matches(row.Groups["uses"].Value, "`([a-z]+)`").Select(m => m.Groups[1].Value).ToHashSet()));
        return rows;
    }

    /// <summary>Each use of another room that <paramref name="table"/> does not allow, with its file.</summary>
    private static List<string> Refused(Dictionary<string, HashSet<string>> table) =>
        Built.CrossRoomUses()
            .Where(u => !table.TryGetValue(Built.RoomOf(u.From)!, out var allowed) || !allowed.Contains(Built.RoomOf(u.To)!))
            .Select(u => $"{Built.FileOf[u.From]} uses {u.To.FullName} ({Built.RoomOf(u.From)} -> {Built.RoomOf(u.To)})")
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Every_use_of_another_room_is_one_the_table_allows()
    {
        // A room without a row has all its uses of other rooms refused, not let through.
        var wrong = Refused(Table().ToDictionary(r => r.Room, r => r.MayUse));
        Assert.True(wrong.Count == 0, "arrows the rooms table does not allow:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void An_arrow_the_table_leaves_out_is_refused_wherever_the_use_is_written()
    {
        // the weapons' hand reaches the camera in a field, the walk's corridors in a signature, the bus in a lambda
        var table = Table().ToDictionary(r => r.Room, r => r.MayUse);
        // Each entry is a use that exists in the game. Taking its arrow away must make Refused
        // report it, which shows that the test above does not pass merely because no uses are
        // found.
        foreach (var (room, arrow, file) in new[] { ("weapons", "camera", "weapons/WeaponDrag.cs"), ("monsters", "level", "monsters/spawning/IMonsterSpawner.cs"), ("view", "shell", "view/PlayView.cs") })
        {
            // Only the named row gets a new, smaller set; the table itself is left whole for the
            // next round.
            var without = table.ToDictionary(r => r.Key, r => r.Key == room ? r.Value.Where(u => u != arrow).ToHashSet() : r.Value);
            Assert.Contains(Refused(without), line => line.StartsWith(file + " uses ", StringComparison.Ordinal) && line.EndsWith($"({room} -> {arrow})", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_table_names_every_room_once_and_each_row_only_rooms_below_it_so_no_circle_can_form()
    {
        var table = Table();
        Assert.Equal(table.Count, table.Select(r => r.Room).Distinct().Count());

        // A folder whose only C# files lie under obj is not a room.
        var folders = Directory.GetDirectories(Path.Combine(RepositoryRoot(), "game"))
            .Where(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories).Any(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
            .Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal);
        Assert.Equal(folders, table.Select(r => r.Room).Order(StringComparer.Ordinal));
        // A type in a file directly under game/ would have the room "", which no row can name, so
        // it fails here.
        Assert.Equal(Built.FileOf.Values.Select(Rooms.RoomOfFile).Distinct().Order(StringComparer.Ordinal), table.Select(r => r.Room).Order(StringComparer.Ordinal));

        for (var i = 0; i < table.Count; i++)
        {
            // The first row may use nothing, and a row naming itself is refused too. As each arrow
            // leads to an earlier row, no path can come back to its start.
            var above = table.Take(i).Select(r => r.Room).ToHashSet();
            var upwards = table[i].MayUse.Where(u => !above.Contains(u)).ToList();
            Assert.True(upwards.Count == 0, $"{table[i].Room} may use {string.Join(", ", upwards)}, which is not a room below it");
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out; two folders up
    /// from tests/game is the root.
    /// </summary>
    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
