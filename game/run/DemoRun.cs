namespace Game.Setup;

/// <summary>Present in a world whose runs nobody plays in person (the built-in player's, a replay's): they teach no
/// first-run hint and count in no records.</summary>
public sealed class DemoRun;
