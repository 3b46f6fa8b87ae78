namespace Engine.Physics;

/// <summary>The one door into Jitter's island bookkeeping for every physics world of the process.</summary>
/// <remarks>Jitter merges and splits islands with a pool and search queues kept in statics, shared by all of its
/// worlds, and asks that those calls be serialized: making and removing bodies, removing shapes (their contacts go
/// with them), changing a body's motion type and stepping. A game has one world and never waits here; worlds run on
/// threads of their own (the tests' games side by side) take turns, each call whole.</remarks>
internal static class JitterGate
{
    internal static readonly Lock Lock = new();
}
