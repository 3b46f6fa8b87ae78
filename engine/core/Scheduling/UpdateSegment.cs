namespace Engine.Scheduling;

/// <summary>Which clock advances a routine or tween: every frame, or every physics step.</summary>
public enum UpdateSegment
{
    Frame,
    PhysicsStep,
}
