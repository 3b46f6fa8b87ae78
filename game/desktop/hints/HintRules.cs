using Engine;
using Game.Code.Gameplay;

namespace Game.Desktop.Hints;

/// <summary>Which first-run hint shows, from what the player has done: the throw hint in a combat until the first
/// throw that does damage (a throw a shield blocks teaches nothing); the spin hint once a few throws in a row went
/// without a charge, until a weapon is first charged or a few more throws have gone by with it on screen (a player who
/// does not take it up is not shown it for ever).
/// A hint is gone while its move is being made, and for good once it is learned; learning is kept in the preferences
/// store, and the settings can turn the hints off.
/// The first meeting of a shield-bearer, a flyer and a brute, the first weapon charged, and the first monster whose eyes
/// change as it charges its leap, each show one line for a few seconds of the fight, once ever, before the throw and spin hints (a newcomer's first shield-bearer is the moment
/// to learn how to get past it); meetings that come together show one after the other.</summary>
public sealed class HintRules
{
    public const string THROW_LEARNED_KEY = "Hints_ThrowLearned";
    public const string SPIN_LEARNED_KEY = "Hints_SpinLearned";

    /// <summary>Throws in a row without a charge after which the spin is shown.</summary>
    public const int THROWS_BEFORE_SPIN = 3;

    /// <summary>Throws made while the spin hint shows after which it leaves for good, charged or not.</summary>
    public const int THROWS_WHILE_SPIN_SHOWN = 3;

    public const string SHIELD_MET_KEY = "Hints_ShieldBearerMet";
    public const string FLYER_MET_KEY = "Hints_FlyerMet";
    public const string BRUTE_MET_KEY = "Hints_BruteMet";
    public const string CHARGED_MET_KEY = "Hints_ChargedMet";
    public const string EYES_MET_KEY = "Hints_ChargingEyesMet";

    /// <summary>Seconds of a fight a first meeting's line stays on screen.</summary>
    public const float MEETING_SHOWN_FOR = 4f;

    private readonly World _world;
    private int _unchargedThrows;
    // indexed by hint: the meetings already had, kept in the store
    private readonly bool[] _met = new bool[(int)Hint.Eyes + 1];
    // meetings waiting to be shown, the first of them on screen while a fight holds the player
    private readonly List<Hint> _meetings = new(5);
    private float _meetingShown;

    public HintRules(World world)
    {
        _world = world;
        ThrowLearned = StoredValues.Bool(world, THROW_LEARNED_KEY, false);
        SpinLearned = StoredValues.Bool(world, SPIN_LEARNED_KEY, false);
        foreach (var meeting in Meetings) _met[(int)meeting] = StoredValues.Bool(world, KeyOf(meeting), false);
    }

    /// <summary>The hints of first meetings.</summary>
    public static IReadOnlyList<Hint> Meetings { get; } = [Hint.Shield, Hint.Flyer, Hint.Brute, Hint.Charged, Hint.Eyes];

    public bool ThrowLearned { get; private set; }
    public bool SpinLearned { get; private set; }

    public enum Hint { None, Throw, Spin, Shield, Flyer, Brute, Charged, Eyes }

    /// <summary>Whether the first meeting <paramref name="meeting"/> has been shown, in this run or an earlier one.</summary>
    public bool HasMet(Hint meeting) => _met[(int)meeting];

    /// <summary>The meeting a monster of <paramref name="kind"/> is, if any.</summary>
    public static Hint MeetingOf(MonsterKind kind) => kind switch
    {
        MonsterKind.ShieldBearer => Hint.Shield,
        MonsterKind.Flyer => Hint.Flyer,
        MonsterKind.Brute => Hint.Brute,
        _ => Hint.None,
    };

    /// <summary>The hint to show now: <paramref name="inCombat"/> while a fight holds the walk, <paramref name="dragging"/>
    /// while a weapon is held.</summary>
    public Hint Current(bool inCombat, bool dragging)
    {
        if (!DesktopSettings.Of(_world).HintsEnabled || !inCombat) return Hint.None;
        if (_meetings.Count > 0) return _meetings[0];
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

    /// <summary>The player meets <paramref name="meeting"/> (a monster of a kind that asks for a throw of its own, or a
    /// weapon charged): its line is shown next, unless it was had before or the hints are off.</summary>
    public void Met(Hint meeting)
    {
        if (meeting == Hint.None || _met[(int)meeting] || _meetings.Contains(meeting)) return;
        if (!DesktopSettings.Of(_world).HintsEnabled) return;
        _meetings.Add(meeting);
    }

    /// <summary><paramref name="shown"/> has been on screen for another <paramref name="seconds"/>: a meeting is had
    /// (and stored) as it first shows, and leaves once its time is up.</summary>
    public void Showing(Hint shown, float seconds)
    {
        if (_meetings.Count == 0 || shown != _meetings[0]) return;
        if (!_met[(int)shown])
        {
            _met[(int)shown] = true;
            Store(KeyOf(shown));
        }
        _meetingShown += seconds;
        if (_meetingShown < MEETING_SHOWN_FOR) return;
        _meetingShown = 0f;
        _meetings.RemoveAt(0);
    }

    private static string KeyOf(Hint meeting) => meeting switch
    {
        Hint.Shield => SHIELD_MET_KEY,
        Hint.Flyer => FLYER_MET_KEY,
        Hint.Brute => BRUTE_MET_KEY,
        Hint.Eyes => EYES_MET_KEY,
        _ => CHARGED_MET_KEY,
    };

    private void Store(string key)
    {
        _world.Preferences.SetInt(key, 1);
        _world.Preferences.Save();
    }
}
