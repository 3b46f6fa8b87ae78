namespace Engine.Hosting;

/// <summary>A component hook threw during a headless frame.</summary>
public sealed class HookFailedException(HookError error)
    : Exception($"{error.Where} threw: {error.Error.Message}", error.Error)
{
    public HookError HookError { get; } = error;
}
