namespace Engine.BehaviourTrees;

/// <summary>What a task's update reports; <see cref="Inactive"/> only describes a task that has not run to an end.</summary>
public enum BehaviourStatus
{
    Inactive,
    Running,
    Success,
    Failure,
}
