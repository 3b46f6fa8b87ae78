namespace Engine;

/// <summary>A system advanced once per physics step (the physics adapter is one).</summary>
public interface IFixedStepSystem
{
    void Step(float deltaTime);
}
