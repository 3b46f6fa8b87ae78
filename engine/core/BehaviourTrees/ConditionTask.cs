namespace Engine.BehaviourTrees;

/// <summary>A leaf that tests something and answers Success or Failure on the tick it is run. Sequences and
/// selectors with an <see cref="AbortType"/> evaluate their condition children again to interrupt running branches.</summary>
public abstract class ConditionTask : BehaviourTask;
