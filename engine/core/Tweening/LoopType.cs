namespace Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Each loop reverses the previous one.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous ended, by the same change.</summary>
    Incremental,
}
