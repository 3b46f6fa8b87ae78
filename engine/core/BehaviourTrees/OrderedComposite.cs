namespace Engine.BehaviourTrees;

/// <summary>Runs its children one after another until one gives the result that stops it (see
/// <see cref="SequenceTask"/> and <see cref="SelectorTask"/>), and re-evaluates conditions as its <see cref="AbortType"/> says.</summary>
/// <remarks>Only conditions that are direct children take part in aborts, and a lower-priority abort reaches the
/// composite's later siblings in its parent sequence or selector.</remarks>
public abstract class OrderedComposite : Composite
{
    private int _index;
    // furthest child entered in the current or last run: the conditions up to it are the ones a re-evaluation reads
    private int _reached;

    protected OrderedComposite(AbortType abortType, BehaviourTask[] children) : base(children) => AbortType = abortType;

    public AbortType AbortType { get; }

    /// <summary>The child result that moves on to the next child; it is also the composite's result when every child gave it.</summary>
    protected abstract BehaviourStatus MovesOn { get; }

    public override void OnStart()
    {
        _index = 0;
        _reached = 0;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (_index > 0)
        {
            if ((AbortType & AbortType.Self) != 0 && OwnConditionChanged(out var changed)) return changed;
            PreemptByHigherPriority();
        }

        var children = Children;
        while (_index < children.Count)
        {
            if (_index > _reached) _reached = _index;
            var status = TickChild(_index);
            if (!IsRunning) return BehaviourStatus.Failure;
            if (status == BehaviourStatus.Running) return status;
            if (status != MovesOn) return status;
            _index++;
        }
        return MovesOn;
    }

    /// <summary>A condition passed earlier in this run now answers otherwise: the running child is aborted and the
    /// composite ends with that answer, as it would have had the condition given it the first time.</summary>
    private bool OwnConditionChanged(out BehaviourStatus status)
    {
        var children = Children;
        for (var i = 0; i < _index; i++)
        {
            if (children[i] is not ConditionTask condition) continue;
            status = condition.Tick();
            if (status == MovesOn) continue;
            AbortChild(_index);
            return true;
        }
        status = BehaviourStatus.Running;
        return false;
    }

    /// <summary>An earlier child that aborts lower priorities and whose conditions changed takes over from the running child.</summary>
    private void PreemptByHigherPriority()
    {
        var children = Children;
        for (var j = 0; j < _index; j++)
        {
            if (children[j] is not OrderedComposite { AbortType: var type } guarded || (type & AbortType.LowerPriority) == 0) continue;
            if (!guarded.ConditionsChanged()) continue;
            AbortChild(_index);
            _index = j;
            return;
        }
    }

    private bool ConditionsChanged()
    {
        var children = Children;
        for (var i = 0; i <= _reached && i < children.Count; i++)
        {
            if (children[i] is not ConditionTask condition) continue;
            var before = condition.Status;
            if (condition.Tick() != before) return true;
        }
        return false;
    }
}
