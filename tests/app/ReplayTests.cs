/*
 * Records runs of the game, plays them back and compares the summary lines, the errors and what
 * the recording file holds. Most tests go through Replays.Run with a temporary data directory;
 * those that need a changed environment or the raw error stream start a child with AppProcess.
 * RecordClassic supplies the recording that the later tests then relabel, alter, cut or damage. A
 * refusal shows as the bad argument exit code with one error line, while a replay that plays but
 * departs from its recording exits with 0 and a warning, so tests have to look at both.
 */
using CorridorBlades;
using Engine.Replay;
using Tests.Modules;

namespace Tests.App;

/// <summary>Runs recorded with --record and played back with --replay, through the executable's own runner.</summary>
public class ReplayTests
{
    /// <summary>
    /// The seed has to stay 4 in these rows, as the test below compares it with the recording's
    /// header. Practice is given a fixed number of frames, while the others play until the game is
    /// over.
    /// </summary>
    public static TheoryData<string, string[]> Modes => new()
    {
        { "Classic", ["--seed", "4", "--until-gameover"] },
        { "Outsmart", ["--seed", "4", "--until-gameover"] },
        { "Arcade", ["--seed", "4", "--until-gameover"] },
        { "Practice", ["--seed", "4", "--frames", "2400"] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_headless_run_of_the_built_in_player_replays_without_it_to_the_same_summary_and_every_checkpoint(string scene, string[] run)
    {
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "run.replay");
        var recorded = Replays.Run(["--headless", "--scene", scene, "--autoplay", .. run, "--record", file, "--data-dir", data.Path]);
        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", data.Path]);

        Assert.Equal(0, recorded.ExitCode);
        Assert.Empty(recorded.Errors);
        // The exit code alone would not do: a replay that diverges also exits with 0 and only adds
        // a warning, so the errors must be empty as well.
        Assert.True(replayed.ExitCode == 0 && replayed.Errors.Length == 0, replayed.ToString());
        Assert.Equal(recorded.Summary, replayed.Summary);
        // At least one throw shows that the player did something; two idle runs would agree
        // without proving much.
        Assert.Matches(" throws=[1-9]", recorded.Summary);
        var recording = Recording.Load(file);
        Assert.True(recording.IsComplete);
        Assert.True(recording.Header.Autoplayed);
        Assert.Equal(scene, recording.Header.Scene);
        Assert.Equal(4, recording.Header.Seed);
        Assert.Contains($" frames={recording.FrameCount} ", recorded.Summary);
        // There is about one checkpoint for each 60 frames, with room for one fewer at the end of
        // the run: 2400 frames allow 39 or 40.
        Assert.InRange(recording.CheckpointCount, recording.FrameCount / 60 - 1, recording.FrameCount / 60);
    }

    [Fact]
    public void A_five_minute_run_records_into_well_under_a_megabyte()
    {
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "long.replay");
        // Five minutes at 60 frames a second are 18000 frames.
        var recorded = Replays.Run(["--headless", "--scene", "Practice", "--seed", "2", "--autoplay", "--frames", $"{5 * 60 * 60}", "--record", file, "--data-dir", data.Path]);
        Assert.Equal(0, recorded.ExitCode);
        // 256 KiB over 18000 frames leaves about 14 bytes a frame, header and checkpoints
        // included.
        Assert.InRange(new FileInfo(file).Length, 1, 256 * 1024);
    }

    [Fact]
    public void Every_run_is_kept_in_runs_of_the_data_directory_the_newest_ten_and_the_newest_replays()
    {
        using var data = new TempDirectory();
        var runs = Path.Combine(data.Path, RunRecordings.RunsFolder);
        Directory.CreateDirectory(runs);
        // Twelve old names whose seconds run from 00 to 11. The fixed-width time makes ordinal
        // order of the names the order in time, and the year 2000 puts them before the run played
        // next.
        for (var i = 0; i < 12; i++) File.WriteAllText(Path.Combine(runs, $"run-20000101T0000{i:D2}.000Z-00.replay"), "old");
        File.WriteAllText(Path.Combine(runs, "notes.txt"), "mine");

        var played = Replays.Run(["--headless", "--scene", "Classic", "--seed", "9", "--frames", "90", "--data-dir", data.Path]);

        Assert.True(File.Exists(Path.Combine(runs, "notes.txt")), "a file that is no recording was removed");
        var kept = Directory.GetFiles(runs, "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(10, kept.Count);
        // Twelve old files and the new one make 13, so the three oldest, 00 to 02, must go. That
        // leaves 03 to 11, nine files, with the new run last at index 9.
        Assert.Equal([.. Enumerable.Range(3, 9).Select(i => $"run-20000101T0000{i:D2}.000Z-00.replay")], kept.Take(9));
        var newest = Path.Combine(runs, kept[9]!);
        Assert.Equal(played.Summary, Replays.Run(["--headless", "--replay", newest, "--data-dir", data.Path]).Summary);
    }

    [Fact]
    public void A_runs_folder_that_cannot_be_made_is_one_warning_and_the_game_plays_on()
    {
        using var data = new TempDirectory();
        // A plain file already has the folder's name, so the folder cannot be created.
        File.WriteAllText(Path.Combine(data.Path, RunRecordings.RunsFolder), "a file in the way");
        var (code, output, errors) = AppProcess.Run(["--headless", "--scene", "Classic", "--seed", "1", "--frames", "200", "--data-dir", data.Path]);

        Assert.Equal(0, code);
        Assert.StartsWith("scene=Classic frames=200 ", output.Trim());
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other lines may appear among the errors; only the one with this text is counted.
        Assert.Single(lines, l => l.Contains("cannot keep this run in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_that_never_began_for_want_of_a_display_leaves_no_recording_behind()
    {
        using var data = new TempDirectory();
        var file = Path.Combine(data.Path, "asked.replay");
        // --headless is left out, so the game needs a window, and DISPLAY is taken away from it.
        var (code, _, _) = AppProcess.Run(["--record", file, "--data-dir", data.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(3, code);
        Assert.False(File.Exists(file));
        // GetFiles throws if the folder is missing, so this also requires that the runs folder was
        // made, and made empty.
        Assert.Empty(Directory.GetFiles(Path.Combine(data.Path, RunRecordings.RunsFolder)));
    }

    [Fact]
    public void A_recording_made_by_another_version_is_refused_in_one_line_and_played_with_replay_anyway()
    {
        using var data = new TempDirectory();
        var (file, summary) = RecordClassic(data);
        var other = Path.Combine(data.Path, "other.replay");
        // Only the version in the header is replaced. The frames stay as recorded, which is why
        // the forced replay below can be held to the same summary.
        Replays.Rewrite(file, other, header: h => h with { GameVersion = "0.0.1-elsewhere" });

        var refused = Replays.Run(["--headless", "--replay", other, "--data-dir", data.Path]);
        var anyway = Replays.Run(["--headless", "--replay", other, "--replay-anyway", "--data-dir", data.Path]);

        Assert.Equal(GameRunner.BadArgumentExitCode, refused.ExitCode);
        Assert.Equal("", refused.Summary);
        var line = Assert.Single(refused.Errors);
        Assert.Contains("made by version 0.0.1-elsewhere, this is version ", line);
        Assert.Contains("--replay-anyway", line);
        Assert.Equal(0, anyway.ExitCode);
        Assert.Equal(summary, anyway.Summary);
        // Forcing the replay does not silence the mismatch: it becomes one warning that still
        // names the other version.
        Assert.Contains("0.0.1-elsewhere", Assert.Single(anyway.Errors));
    }

    [Fact]
    public void A_recording_made_on_other_settings_is_refused_in_one_line_and_played_with_replay_anyway()
    {
        using var data = new TempDirectory();
        using var settings = new TempDirectory();
        var (file, summary) = RecordClassic(data);
        // The edit is made in a copy, because the settings beside the test assembly are shared
        // with the other tests.
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "settings"), settings.Path);
        // Ordinal order picks the same file whatever order the file system lists them in.
        var edited = Directory.GetFiles(settings.Path, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
        // A newline after the JSON changes the file but none of its values. The recording is
        // refused all the same, yet the forced replay plays out identically and can be compared by
        // its summary.
        File.AppendAllText(edited, "\n");

        var refused = Replays.Run(["--headless", "--replay", file, "--data-dir", data.Path], settings.Path);
        var anyway = Replays.Run(["--headless", "--replay", file, "--replay-anyway", "--data-dir", data.Path], settings.Path);

        Assert.Equal(GameRunner.BadArgumentExitCode, refused.ExitCode);
        Assert.Contains("made on other settings", Assert.Single(refused.Errors));
        Assert.Equal(0, anyway.ExitCode);
        Assert.Equal(summary, anyway.Summary);
        Assert.Contains("other settings", Assert.Single(anyway.Errors));
    }

    [Fact]
    public void A_replay_that_departs_from_its_recording_names_the_first_checkpoint_frame_that_differs()
    {
        using var data = new TempDirectory();
        var (file, _) = RecordClassic(data);
        var changed = Path.Combine(data.Path, "changed.replay");
        // The frame has to lie inside the recorded run with a checkpoint after it, or First below
        // finds nothing and throws.
        const int longerFrame = 500;
        // one frame twice as long: the game time, and all that moves with it, are off from then on
        Replays.Rewrite(file, changed, frame: (i, f) => f.DeltaTime *= i == longerFrame ? 2 : 1);

        var replayed = Replays.Run(["--headless", "--replay", changed, "--data-dir", data.Path]);

        // Nothing differs before the longer frame, so the first checkpoint after it is the one to
        // be named. If checkpoints fell on multiples of 60, that would be frame 540.
        var firstAfter = Replays.CheckpointFrames(changed).First(f => f > longerFrame);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal($"warning: the replay diverged from the recording at frame {firstAfter} (checkpoint)", Assert.Single(replayed.Errors));
    }

    [Fact]
    public void A_recording_cut_short_replays_to_where_it_stops_undecided_with_one_line_saying_so()
    {
        using var data = new TempDirectory();
        var (file, _) = RecordClassic(data);
        var cut = Path.Combine(data.Path, "cut.replay");
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        // The expected count is read from the cut file itself, since half of the bytes need not be
        // half of the frames. Loading succeeds here: a recording that merely stops early is
        // accepted, unlike a damaged one.
        var frames = Recording.Load(cut).FrameCount;

        var replayed = Replays.Run(["--headless", "--replay", cut, "--data-dir", data.Path]);

        Assert.Equal(0, replayed.ExitCode);
        // The result is none because the replay stops before the game over that ended the recorded
        // run.
        Assert.StartsWith($"scene=Classic frames={frames} result=none ", replayed.Summary);
        var line = Assert.Single(replayed.Errors);
        Assert.StartsWith($"warning: the recording is cut short after frame {frames}", line);
        Assert.EndsWith("the replay ended there", line);
    }

    [Fact]
    public void A_damaged_recording_is_refused_in_one_line_before_anything_plays()
    {
        using var data = new TempDirectory();
        var (file, _) = RecordClassic(data);
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit always changes the byte and keeps the length, so the file is damaged
        // and not cut short.
        bytes[bytes.Length / 3] ^= 0x40;
        File.WriteAllBytes(file, bytes);

        var replayed = Replays.Run(["--headless", "--replay", file, "--data-dir", data.Path]);

        Assert.Equal(GameRunner.BadArgumentExitCode, replayed.ExitCode);
        Assert.Equal("", replayed.Summary);
        // The pattern leaves the byte position open, as the place where damage is noticed need not
        // be the byte that was changed.
        Assert.Matches("^error: cannot replay '.*': the recording is damaged at byte [0-9]+: ", Assert.Single(replayed.Errors));
    }

    /// <summary>
    /// The files f and g need not exist, because parsing fails on the options alone. The second row
    /// puts --autoplay ahead of --replay, so the conflict has to be found in either order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "f", "--seed", "3" }, "--seed cannot be used with --replay: the recording holds the run")]
    [InlineData(new[] { "--autoplay", "--replay", "f" }, "--autoplay cannot be used with --replay: the recording holds the run")]
    [InlineData(new[] { "--replay", "f", "--record", "g" }, "--record cannot be used with --replay: the recording holds the run")]
    [InlineData(new[] { "--replay-anyway" }, "--replay-anyway needs --replay FILE")]
    [InlineData(new[] { "--record" }, "--record needs a value")]
    public void Options_a_replay_cannot_take_are_named(string[] args, string error)
    {
        Assert.Null(CommandLine.Parse(args, out var message));
        Assert.Equal(error, message);
    }

    [Fact]
    public void A_record_path_that_is_a_folder_is_a_bad_argument()
    {
        using var data = new TempDirectory();
        // The data directory serves as the record path, being a folder that is sure to exist.
        var run = Replays.Run(["--headless", "--scene", "Classic", "--frames", "5", "--record", data.Path, "--data-dir", data.Path]);
        Assert.Equal(GameRunner.BadArgumentExitCode, run.ExitCode);
        Assert.Contains("--record expects a file", Assert.Single(run.Errors));
    }

    /// <summary>A headless classic run of the built-in player, recorded; its file and summary line.</summary>
    private static (string File, string Summary) RecordClassic(TempDirectory data)
    {
        var file = Path.Combine(data.Path, "classic.replay");
        var run = Replays.Run(["--headless", "--scene", "Classic", "--seed", "4", "--autoplay", "--until-gameover", "--record", file, "--data-dir", data.Path]);
        // A failed recording stops the calling test here, before it works on a file that may be
        // missing or incomplete.
        Assert.Equal(0, run.ExitCode);
        return (file, run.Summary);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders: from/a/b.json lands in
            // to/a/b.json. Folders without files are not copied.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so the destination must not
            // already hold these files.
            File.Copy(file, target);
        }
    }
}
