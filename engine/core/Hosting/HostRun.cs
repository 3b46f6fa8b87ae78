namespace Engine.Hosting;

/// <summary>How a <see cref="Host.Run"/> ended: whether the host could start at all, the frames it ran, and the exit
/// code it asks for (0 when all went well; otherwise the host has already said why).</summary>
public readonly record struct HostRun(bool Started, int Frames, int ExitCode);
