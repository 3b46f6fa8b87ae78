namespace Engine.Hosting;

/// <summary>How a <see cref="HeadlessHost"/> runs its world; the world's own set-up is <see cref="WorldOptions"/>.</summary>
public sealed class HeadlessOptions
{
    public int FrameRate { get; init; } = 60;
    public bool ThrowOnHookError { get; init; } = true;
}
