using System.Numerics;
using Engine.Input;
using Engine.Maths;
using Engine.Replay;
using Engine;
using Game.View;

namespace Autoplay;

/// <summary>The built-in player. It plays through the pointer, as a person does: it moves the pointer onto a hand that
/// holds a weapon, presses, may circle to spin the weapon up to a charge, and flicks upward towards a monster's body
/// part, then lets go. It knows only what the screen shows (where the fighting monsters' parts appear, whether the walk
/// has stopped, which hand holds a weapon and whether it glints charged) and it is not perfect: its reactions, its eye
/// and its hand stray by amounts drawn from a random source seeded from the run's seed, so one seed replays one run.</summary>
/// <remarks>It sees the scene only through the game's <see cref="PlayView"/>. Its random source is its own (kept by
/// <see cref="BuiltInPlayer"/>), not the gameplay one: the player stands where
/// a person stands, outside the game, so a recording of its run (only its pointer) replays without it and the game's
/// own draws come out the same. While it plays, the host's own pointer device is ignored. It writes the pointer every
/// frame and keeps what it wrote, because a release throws along the movement since the press averaged over a stretch
/// of time before it: knowing its own recent path, it ends the flick where that average comes out as planned.</remarks>
public sealed class Autoplayer : Component, IOutsideGame
{
    // enough frames for the flick's averaging window at any frame rate the game runs at
    private const int HISTORY = 1024;
    private const float RECHECK = 0.1f;
    private const float SPIN_EXTRA = 0.15f;

    // after this long in a combat without a clear throw, it throws at what it can: a spread of angles and strengths
    private const float BLIND_AFTER = 1f;
    private const float BLIND_ANGLE = 40f;
    // throw forces, in world units of reach
    private const float BLIND_WEAKEST = 3f;
    private const float BLIND_STRONGEST = 10f;

    private AutoplaySkill _skill = AutoplaySkill.Default;

    private enum Phase { Waiting, Reaching, Pressing, Spinning, Flicking, Releasing, Done }

    private readonly Vector2[] _written = new Vector2[HISTORY];
    private PlayView _view = null!;
    private IRandomSource _random = null!;
    private readonly float[] _frameSeconds = new float[HISTORY];
    private FlickAim? _aim;
    private Phase _phase;
    private long _frame;
    private Vector2 _pointer;
    private bool _pressed;
    private float _wait;
    private bool _freshCombat = true;
    private double _lastSeen;

    private HandInSight? _hand;
    private Vector2 _from;
    private Vector2 _to;
    private int _moveFrame;
    private int _moveFrames;
    private bool _charge;
    private float _spinTime;
    private float _chargedTime;
    private Vector2 _spinCentre;
    private int _lastHand = -1;
    private long _pressFrame;

    /// <summary>Sets the player to watch <paramref name="view"/>: it hears of the fight's start and end and of the
    /// run's end while it is enabled.</summary>
    internal void Watch(PlayView view, AutoplaySkill skill, IRandomSource random)
    {
        _view = view;
        _skill = skill;
        _random = random;
        BindWhileEnabled(() =>
        {
            view.FoeEngaged += OnFoeEngaged;
            view.FightEnded += OnFightEnded;
            view.RunEnded += Stop;
        }, () =>
        {
            view.FoeEngaged -= OnFoeEngaged;
            view.FightEnded -= OnFightEnded;
            view.RunEnded -= Stop;
        });
    }

    protected override void OnEnable()
    {
        World.Input.PointerFromDevice = false;
        _pointer = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        for (var i = 0; i < HISTORY; i++) _written[i] = _pointer;
    }

    protected override void OnDisable()
    {
        World.Input.SetButton(MouseButton.Left, false);
        World.Input.PointerFromDevice = true;
    }

    protected override void Start()
    {
        // here rather than at creation: the view and the skill are set after the component is added
        _aim = new FlickAim(_view, _random, _skill);
    }

    private void OnFoeEngaged()
    {
        if (_phase == Phase.Waiting && _freshCombat)
        {
            _freshCombat = false;
            _wait = Draw(_skill.FirstReactionMin, _skill.FirstReactionMax);
        }
    }

    private void OnFightEnded() => _freshCombat = true;

    /// <summary>The run is decided: let go and hand the pointer back, so a person can pick what comes next.</summary>
    private void Stop()
    {
        _phase = Phase.Done;
        _pressed = false;
        Enabled = false;
    }

    protected override void Update()
    {
        _frame++;
        Step(World.Time.DeltaTime);
        Write();
    }

    private void Step(float deltaTime)
    {
        switch (_phase)
        {
            case Phase.Waiting:
                _wait -= deltaTime;
                if (_wait <= 0f) TryReach();
                break;
            case Phase.Reaching:
                if (Move()) Press();
                break;
            case Phase.Pressing:
                if (_hand is { Dragging: true })
                    BeginSpinOrFlick();
                else
                    LetGo(RECHECK);
                break;
            case Phase.Spinning:
                Spin(deltaTime);
                break;
            case Phase.Flicking:
                if (Move()) _phase = Phase.Releasing;
                break;
            case Phase.Releasing:
                _pressed = false;
                Wait(Draw(_skill.NextReactionMin, _skill.NextReactionMax));
                break;
        }
    }

    private void Write()
    {
        var input = World.Input;
        input.SetPointerPosition(_pointer);
        input.SetButton(MouseButton.Left, _pressed);
        _written[_frame % HISTORY] = _pointer;
        _frameSeconds[_frame % HISTORY] = World.Time.UnscaledDeltaTime;
    }

    private Vector2 WrittenAt(long frame) => _written[(int)(Math.Max(frame, 0) % HISTORY)];

    // ---- reaching and pressing ---------------------------------------------------------------------

    private void TryReach()
    {
        var showing = _view.IsShowing;
        var seen = showing && _aim!.InSight();
        if (!_view.FoeStanding) _lastSeen = World.Time.GameTimeAsDouble;
        var hand = PickHand();
        if (!showing || hand == null || (!seen && !Blind))
        {
            Wait(RECHECK);
            return;
        }
        _hand = hand;
        // the hand, not the weapon: a press anywhere on the hand's drag area picks its weapon up
        var scatter = _random.InsideUnitCircle() * _skill.PressScatter;
        BeginMove(hand.Screen + scatter, FramesFor(Draw(_skill.ReachMin, _skill.ReachMax)));
        _phase = Phase.Reaching;
    }

    /// <summary>A hand that shows a weapon while the walk has stopped; the two take turns when both are ready.</summary>
    private HandInSight? PickHand()
    {
        var hands = _view.Hands;
        HandInSight? chosen = null;
        for (var i = 0; i < hands.Count; i++)
        {
            var index = (_lastHand + 1 + i) % hands.Count;
            var hand = hands[index];
            if (!hand.CanPickUp) continue;
            chosen = hand;
            _lastHand = index;
            break;
        }
        return chosen;
    }

    private void Press()
    {
        _pressed = true;
        _pressFrame = _frame;
        _phase = Phase.Pressing;
    }

    /// <summary>Lets go without a flick (the weapon goes back to the hand) and waits before trying again.</summary>
    private void LetGo(float wait)
    {
        _pressed = false;
        Wait(wait);
    }

    private void Wait(float seconds)
    {
        _wait = seconds;
        _hand = null;
        _phase = Phase.Waiting;
    }

    // ---- spinning and flicking ---------------------------------------------------------------------

    private void BeginSpinOrFlick()
    {
        _charge = _random.Value < _skill.ChargeChance;
        if (!_charge)
        {
            BeginFlick();
            return;
        }
        _spinTime = 0f;
        _chargedTime = 0f;
        _spinCentre = _pointer + new Vector2(0f, _skill.SpinRadius);
        _phase = Phase.Spinning;
    }

    /// <summary>Circles the pointer, starting and ending at the press point's side of the circle, until the weapon has
    /// glinted charged for a moment or the patience runs out.</summary>
    private void Spin(float deltaTime)
    {
        _spinTime += deltaTime;
        var angle = MathF.Tau * _skill.SpinTurnsPerSecond * _spinTime;
        _pointer = _spinCentre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * _skill.SpinRadius;
        if (_hand is { Glints: true } hand && _aim!.StaysCharged(hand, _skill.FlickFramesMax)) _chargedTime += deltaTime;
        if (_chargedTime >= SPIN_EXTRA || _spinTime >= _skill.SpinTimeout) BeginFlick();
    }

    /// <summary>Plans the flick at a point now in sight with a clear path and starts it; with none, lets the weapon go
    /// back, unless nothing has offered a clear throw for a while, when it throws at what it can.</summary>
    private void BeginFlick()
    {
        var hand = _hand;
        if (hand is not { HoldsWeapon: true } || !_view.IsShowing)
        {
            LetGo(RECHECK);
            return;
        }
        var frames = _random.Range(_skill.FlickFramesMin, _skill.FlickFramesMax + 1);
        // the average spans the movement since the press over a stretch of time up to the release: the flick's end
        // follows from where the pointer was when that stretch began
        var anchor = WindowStart(frames);
        // the glint fades while the flick runs: what counts is whether the weapon is still charged when it leaves
        var charged = hand.Glints && _aim!.StaysCharged(hand, frames);

        var chosen = _aim!.TryAim(hand, _pointer, anchor, charged, out var flick, out var fallback) ? flick : (Vector2?)null;
        if (chosen != null) _lastSeen = World.Time.GameTimeAsDouble;
        if (chosen == null && !Blind)
        {
            LetGo(RECHECK);
            return;
        }
        // fighting something out of view: a throw up the corridor, in the hope the aim help finds it
        var planned = chosen ?? fallback ?? ThrowPlanner.FromAngle(Draw(-BLIND_ANGLE, BLIND_ANGLE),
            hand.FlickFor(Draw(BLIND_WEAKEST, BLIND_STRONGEST)));
        var angle = ThrowPlanner.AngleOf(planned) + Noise.Gaussian(_random) * _skill.AimErrorDegrees;
        var strength = planned.Length() * (1f + Noise.Gaussian(_random) * _skill.StrengthError);
        BeginMove(anchor + _view.FlickToScreen(ThrowPlanner.FromAngle(angle, strength)), frames - 1);
        _phase = Phase.Flicking;
    }

    /// <summary>Where the pointer was when the averaging window of a release after a flick of <paramref name="frames"/>
    /// frames begins, or where it was pressed if that came later. What it writes in a frame reaches the game in the
    /// next, whose movement then lasts that frame's time; the release lands one frame after the flick's last, still
    /// frame and counts with its window. Frames still to come are taken to last as long as this one.</summary>
    private Vector2 WindowStart(int frames)
    {
        var window = _view.FlickWindow;
        var covered = 0f;
        // the game frame whose movement goes from where the pointer was written in frame g - 2 to frame g - 1
        for (var g = _frame + frames + 1; ; g--)
        {
            if (g - 1 <= _pressFrame || g - 2 < _frame - HISTORY + 2) return WrittenAt(Math.Max(g - 1, _pressFrame));
            var seconds = g <= _frame ? _frameSeconds[g % HISTORY] : World.Time.UnscaledDeltaTime;
            if (seconds <= 0f) continue;
            if (covered + seconds >= window)
                return Vector2.Lerp(WrittenAt(g - 1), WrittenAt(g - 2), (window - covered) / seconds);
            covered += seconds;
        }
    }

    private bool Blind => World.Time.GameTimeAsDouble - _lastSeen >= BLIND_AFTER;

    // ---- pointer motion ----------------------------------------------------------------------------

    private void BeginMove(Vector2 to, int frames)
    {
        _from = _pointer;
        _to = to;
        _moveFrame = 0;
        _moveFrames = Math.Max(frames, 1);
    }

    /// <summary>One frame's step of the current straight move; true once the pointer is there.</summary>
    private bool Move()
    {
        _moveFrame++;
        _pointer = Vector2.Lerp(_from, _to, Math.Min(1f, (float)_moveFrame / _moveFrames));
        return _moveFrame >= _moveFrames;
    }

    private int FramesFor(float seconds) => Math.Max(1, (int)MathF.Round(seconds / Math.Max(World.Time.DeltaTime, 1e-4f)));

    private float Draw(float min, float max) => _random.Range(min, max);
}
