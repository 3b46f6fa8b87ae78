using Engine;
using Engine.Physics;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The monsters that watch every throw (those of the fights in progress, in the order they began watching),
/// told of each thrown weapon's first collision through one subscription per throw on behalf of them all.</summary>
/// <remarks>A monster judges the throws made after it began to watch, as if it had subscribed to each of them itself;
/// one that stops watching (at its death) judges nothing more, as a dead monster judges nothing. The watch is on the
/// bus only while some monster watches, so it hears a throw where the first of them would have: after the scene's
/// own listeners. Nothing here allocates once its lists have grown, however many monsters watch and weapons fly.</remarks>
public sealed class ThrowWatch
{
    private readonly List<Watcher> _watchers = new();
    // the number of the latest watched throw of each weapon that has not landed yet
    private readonly Dictionary<Weapon, int> _throwOf = new();
    // a judgement may lead to another weapon's collision: each judging in progress holds its own list
    private readonly Stack<List<MonsterAttack>> _free = new();
    private readonly EventManager.EventDelegate<OnWeaponThrown> _onWeaponThrown;
    private readonly WeaponCollisionDelegate _onWeaponCollision;
    private int _throws;

    private readonly record struct Watcher(MonsterAttack Attack, int Since);

    private ThrowWatch()
    {
        _onWeaponThrown = OnWeaponThrown;
        _onWeaponCollision = OnWeaponCollision;
    }

    /// <summary>The watch of <paramref name="world"/>, made on first use.</summary>
    public static ThrowWatch Of(World world) => world.GetOrAddService(static _ => new ThrowWatch());

    public int WatcherCount => _watchers.Count;

    /// <summary>From now on <paramref name="attack"/> judges every throw; a second call changes nothing.</summary>
    public void Watch(MonsterAttack attack)
    {
        if (IndexOf(attack) >= 0) return;
        if (_watchers.Count == 0) EventManager.Instance.AddListener(_onWeaponThrown);
        _watchers.Add(new Watcher(attack, _throws));
    }

    /// <summary><paramref name="attack"/> judges no throw from now on.</summary>
    public void Unwatch(MonsterAttack attack)
    {
        var index = IndexOf(attack);
        if (index < 0) return;
        _watchers.RemoveAt(index);
        if (_watchers.Count > 0) return;
        EventManager.Instance.RemoveListener(_onWeaponThrown);
        // nobody is left to judge the weapons still in flight
        _throwOf.Clear();
    }

    private int IndexOf(MonsterAttack attack)
    {
        for (var i = 0; i < _watchers.Count; i++)
            if (_watchers[i].Attack == attack) return i;
        return -1;
    }

    private void OnWeaponThrown(OnWeaponThrown e)
    {
        _throwOf[e.Weapon] = ++_throws;
        // a weapon that never landed in an earlier life is still subscribed: never judge one throw twice
        e.Weapon.OnCollision -= _onWeaponCollision;
        e.Weapon.OnCollision += _onWeaponCollision;
    }

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        if (!_throwOf.Remove(weapon, out var thrown)) return;
        var judges = _free.Count > 0 ? _free.Pop() : new List<MonsterAttack>();
        foreach (var w in _watchers)
            if (w.Since < thrown) judges.Add(w.Attack);
        try
        {
            foreach (var judge in judges) judge.Judge(weapon, contact, hitMonster);
        }
        finally
        {
            judges.Clear();
            _free.Push(judges);
        }
    }
}
