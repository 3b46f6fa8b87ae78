using System.Numerics;

namespace Engine.Rendering;

/// <summary>A renderer's world pose before and after the last physics step that recorded it.</summary>
internal struct PoseTrack
{
    public Vector3 BeforePosition;
    public Quaternion BeforeRotation;
    public Vector3 AfterPosition;
    public Quaternion AfterRotation;
    /// <summary>The step whose start recorded the "before" pose; -1 after an enable, so a copy back from the pool
    /// never slides from where its last life ended.</summary>
    public long BeganStep;
    /// <summary>The step whose end recorded the "after" pose.</summary>
    public long EndedStep;

    public void Forget() => BeganStep = EndedStep = -1;
}
