using Engine;

namespace Game.Desktop.Hints;

/// <summary>Which first-run hint shows, from what the player has done: the throw hint in a combat until the first
/// throw that does damage (a throw a shield blocks teaches nothing); the spin hint once a few throws in a row went
/// without a charge, until a weapon is first charged or a few more throws have gone by with it on screen (a player who
/// does not take it up is not shown it for ever).
/// A hint is gone while its move is being made, and for good once it is learned; learning is kept in the preferences
/// store, and the settings can turn the hints off.</summary>
public sealed class HintRules
{
    public const string THROW_LEARNED_KEY = "Hints_ThrowLearned";
    public const string SPIN_LEARNED_KEY = "Hints_SpinLearned";

    /// <summary>Throws in a row without a charge after which the spin is shown.</summary>
    public const int THROWS_BEFORE_SPIN = 3;

    /// <summary>Throws made while the spin hint shows after which it leaves for good, charged or not.</summary>
    public const int THROWS_WHILE_SPIN_SHOWN = 3;

    private readonly World _world;
    private int _unchargedThrows;

    public HintRules(World world)
    {
        _world = world;
        ThrowLearned = StoredValues.Bool(world, THROW_LEARNED_KEY, false);
        SpinLearned = StoredValues.Bool(world, SPIN_LEARNED_KEY, false);
    }

    public bool ThrowLearned { get; private set; }
    public bool SpinLearned { get; private set; }

    public enum Hint { None, Throw, Spin }

    /// <summary>The hint to show now: <paramref name="inCombat"/> while a fight holds the walk, <paramref name="dragging"/>
    /// while a weapon is held.</summary>
    public Hint Current(bool inCombat, bool dragging)
    {
        if (!DesktopSettings.Of(_world).HintsEnabled || !inCombat) return Hint.None;
        if (!ThrowLearned) return dragging ? Hint.None : Hint.Throw;
        if (!SpinLearned && _unchargedThrows >= THROWS_BEFORE_SPIN) return Hint.Spin;
        return Hint.None;
    }

    /// <summary>A weapon left the hand, charged or not.</summary>
    public void Thrown(bool charged)
    {
        _unchargedThrows = charged ? 0 : _unchargedThrows + 1;
        if (!SpinLearned && _unchargedThrows >= THROWS_BEFORE_SPIN + THROWS_WHILE_SPIN_SHOWN) Charged();
    }

    /// <summary>A thrown weapon's first contact did a monster damage: the throw is learned.</summary>
    public void Hit()
    {
        if (ThrowLearned) return;
        ThrowLearned = true;
        Store(THROW_LEARNED_KEY);
    }

    /// <summary>A held weapon glinted charged (or the spin hint has had its time): the spin is learned.</summary>
    public void Charged()
    {
        _unchargedThrows = 0;
        if (SpinLearned) return;
        SpinLearned = true;
        Store(SPIN_LEARNED_KEY);
    }

    private void Store(string key)
    {
        _world.Preferences.SetInt(key, 1);
        _world.Preferences.Save();
    }
}
