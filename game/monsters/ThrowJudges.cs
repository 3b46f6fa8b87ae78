using Engine;

namespace Game.Code.Gameplay;

/// <summary>The monsters that judge every throw (those of the fights in progress, in the order they began watching),
/// and the numbering of the throws they judge.</summary>
/// <remarks>A monster judges the throws made after it began to watch, as if it had subscribed to each of them itself;
/// one that stops watching (at its death) judges nothing more, as a dead monster judges nothing. What was thrown and
/// where it landed is the weapons' business (their <c>ThrowWatch</c> tells this of each landing), so the monsters
/// know nothing of weapons. Nothing here allocates once its lists have grown.</remarks>
public sealed class ThrowJudges
{
    private readonly List<Watcher> _watchers = new();
    // a judgement may lead to another weapon's collision: each judging in progress holds its own list
    private readonly Stack<List<MonsterAttack>> _free = new();
    private int _throws;
    // when the last leap of the fights in progress began or is due to begin
    private float _lastLeap = float.NegativeInfinity;

    private readonly record struct Watcher(MonsterAttack Attack, int Since);

    private ThrowJudges()
    {
    }

    /// <summary>The judges of <paramref name="world"/>, made on first use.</summary>
    public static ThrowJudges Of(World world) => world.GetOrAddService(static _ => new ThrowJudges());

    public int WatcherCount => _watchers.Count;

    /// <summary>From now on <paramref name="attack"/> judges every throw; a second call changes nothing.</summary>
    public void Watch(MonsterAttack attack)
    {
        if (IndexOf(attack) >= 0) return;
        _watchers.Add(new Watcher(attack, _throws));
    }

    /// <summary><paramref name="attack"/> judges no throw from now on.</summary>
    public void Unwatch(MonsterAttack attack)
    {
        var index = IndexOf(attack);
        if (index >= 0) _watchers.RemoveAt(index);
        // no fight goes on: the next one's first leap waits for nobody
        if (_watchers.Count == 0) _lastLeap = float.NegativeInfinity;
    }

    /// <summary>Books the turn of a monster ready to leap at <paramref name="now"/>: now, or <paramref name="spacing"/>
    /// seconds after the last leap booked, whichever is later. Every monster of a fight charges from the same misses,
    /// so without turns they would all leap at once and the hearts would go together, too fast to see why.</summary>
    public float BookLeap(float now, float spacing)
    {
        var turn = MathF.Max(now, _lastLeap + spacing);
        _lastLeap = turn;
        return turn;
    }

    /// <summary>Numbers a throw made now, for <see cref="Landed"/>; 0 while no monster watches, a throw nobody will
    /// judge, not even a monster that begins to watch before it lands.</summary>
    public int Thrown() => _watchers.Count == 0 ? 0 : ++_throws;

    /// <summary>The throw numbered <paramref name="thrown"/> has had its first collision: every monster that watched
    /// before it was thrown judges it.</summary>
    public void Landed(int thrown, bool damagedAMonster)
    {
        var judges = _free.Count > 0 ? _free.Pop() : new List<MonsterAttack>();
        foreach (var w in _watchers)
            if (w.Since < thrown) judges.Add(w.Attack);
        try
        {
            foreach (var judge in judges) judge.Judge(damagedAMonster);
        }
        finally
        {
            judges.Clear();
            _free.Push(judges);
        }
    }

    private int IndexOf(MonsterAttack attack)
    {
        for (var i = 0; i < _watchers.Count; i++)
            if (_watchers[i].Attack == attack) return i;
        return -1;
    }
}
