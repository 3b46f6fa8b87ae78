namespace Engine.Tweening;

/// <summary>Keeps a tween for as long as it lives. Once the tween is killed and its object reused for another tween,
/// the handle reads as a killed tween and does nothing, so it can never act on the newcomer.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>The tween of this handle's life, or null once its object serves another tween.</summary>
    private Tween? Live => _tween != null && _tween.Version == _version ? _tween : null;

    public bool IsPlaying => Live is { IsPlaying: true };
    public bool IsActive => Live is { IsActive: true };
    /// <summary>True once the tween has been killed (a handle to nothing reads as killed too).</summary>
    public bool IsKilled => Live is not { IsKilled: false };

    public void Kill(bool complete = false) => Live?.Kill(complete);
    public void Complete(bool withCallbacks = true) => Live?.Complete(withCallbacks);
}
