namespace Engine.BehaviourTrees;

/// <summary>A leaf that does something: it may run over several ticks before it succeeds or fails.</summary>
public abstract class ActionTask : BehaviourTask;
