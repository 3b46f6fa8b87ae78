using Engine.BehaviourTrees;

namespace Tests.Engine.BehaviourTrees;

/// <summary>An action that answers <see cref="Result"/> on every update and writes its steps into a shared journal.</summary>
public sealed class ProbeAction(string label, List<string> journal, BehaviourStatus result = BehaviourStatus.Success) : ActionTask
{
    public BehaviourStatus Result { get; set; } = result;
    public int Awakes { get; private set; }

    public override void OnAwake() => Awakes++;
    public override void OnStart() => journal.Add($"{label}.start");

    public override BehaviourStatus OnUpdate()
    {
        journal.Add($"{label}.update");
        return Result;
    }

    public override void OnEnd() => journal.Add($"{label}.end");
}

/// <summary>A condition that answers whatever <see cref="Value"/> holds and counts its evaluations.</summary>
public sealed class FlagCondition(bool value) : ConditionTask
{
    public bool Value { get; set; } = value;
    public int Evaluations { get; private set; }

    public override BehaviourStatus OnUpdate()
    {
        Evaluations++;
        return Value ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
