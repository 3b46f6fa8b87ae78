using Engine.Replay;
using Engine;

namespace Game.Desktop.Watch;

/// <summary>A kept run the player asked to watch. The world that asks ends, and the executable plays the recording in
/// a fresh world of its own (a demo: it counts in no record and teaches no hint), then comes back to the menu.</summary>
public sealed class WatchRequest
{
    /// <summary>The recording to play.</summary>
    public required string File { get; init; }

    /// <summary>Whether the menu comes back with the RECORDS screen open (the run was picked there).</summary>
    public bool BackToRecords { get; init; }

    /// <summary>The watch asked for in <paramref name="world"/>, if any.</summary>
    public static WatchRequest? Of(World world) => world.GetService<WatchRequest>();

    /// <summary>Asks to watch <paramref name="file"/>: when this game can play it, the world ends so that it can, and
    /// the answer is none; otherwise the one line that says why, for the screen.</summary>
    public static string? Ask(World world, string file, bool backToRecords)
    {
        if (Problem(world, file) is { } problem) return problem;
        world.SetService(new WatchRequest { File = file, BackToRecords = backToRecords });
        world.Application.Quit();
        return null;
    }

    /// <summary>Why <paramref name="file"/> cannot be watched in this game, in one line; none when it can.</summary>
    public static string? Problem(World world, string file)
    {
        RecordingHeader header;
        try
        {
            header = Recording.Load(file).Header;
        }
        catch (RecordingFormatException e)
        {
            return $"This run cannot be watched: {e.Message}";
        }
        if (header.GameVersion != world.Application.Version)
            return $"This run was recorded by version {header.GameVersion}; this is version {world.Application.Version}, which cannot replay it.";
        if (header.SettingsDigest != SettingsDigest.Of(world.Settings.Directory))
            return "This run was recorded on other game settings, so it cannot be replayed here.";
        return null;
    }
}

/// <summary>Set on the menu's world after a watch picked from the RECORDS screen: the menu opens with it.</summary>
public sealed class BackFromWatching
{
    /// <summary>The recording watched, so the screen it was picked on opens again; none opens the RECORDS screen.</summary>
    public string? File { get; init; }
}
