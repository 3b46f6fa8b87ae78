namespace Engine.Replay;

/// <summary>A file that cannot be played back: not a recording, a format this game does not read, or damaged. The
/// message is one line that says which.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);
