using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Game.Content.Autoplay;

/// <summary>The built-in player. It plays through the pointer, as a person does: it moves the pointer onto a hand that
/// holds a weapon, presses, may circle to spin the weapon up to a charge, and flicks upward towards a monster's body
/// part, then lets go. It knows only what the screen shows (where the fighting monsters' parts appear, whether the walk
/// has stopped, which hand holds a weapon and whether it glints charged) and it is not perfect: its reactions, its eye
/// and its hand stray by amounts drawn from the gameplay random source, so one seed replays one run.</summary>
/// <remarks>While it plays, the host's own pointer device is ignored. It writes the pointer every frame and keeps what
/// it wrote, because a release throws along the movement averaged over the frames before it: knowing its own recent
/// path, it ends the flick where that average comes out as planned.</remarks>
public sealed class Autoplayer : Component
{
    private const int HISTORY = 64;
    private const int AVERAGED_FRAMES = 29;
    private const float RECHECK = 0.1f;
    private const float SPIN_EXTRA = 0.15f;
    private const int CANDIDATES = 4;
    private const int EDGE_SEARCH_STEPS = 8;

    // a part narrower than this is a poor target for a weak-spot throw
    private const float BROAD_ENOUGH = 0.32f;

    // a planned curve passing further than this from the aimed point is not worth the throw
    private const float GOOD_ENOUGH = 0.12f;

    // a charge that may fade before the release is not counted on
    private const float CHARGE_MARGIN = 1.05f;

    // after this long in a combat without a clear throw, it throws at what it can: a spread of angles and strengths
    private const float BLIND_AFTER = 1f;
    private const float BLIND_ANGLE = 40f;
    private const float BLIND_WEAKEST = 6f;
    private const float BLIND_STRONGEST = 20f;

    internal AutoplaySkill _skill = AutoplaySkill.Default;

    private enum Phase { Waiting, Reaching, Pressing, Spinning, Flicking, Releasing, Done }

    private readonly List<Monster> _fighting = new();
    private readonly List<WeaponThrower> _hands = new();
    private readonly List<AimPoint> _candidates = new();
    private readonly Vector2[] _written = new Vector2[HISTORY];
    private MonsterSight? _sight;
    private Phase _phase;
    private long _frame;
    private Vector2 _pointer;
    private bool _pressed;
    private float _wait;
    private bool _freshCombat = true;
    private double _lastSeen;

    private WeaponThrower? _hand;
    private Vector2 _from;
    private Vector2 _to;
    private int _moveFrame;
    private int _moveFrames;
    private bool _charge;
    private float _spinTime;
    private float _chargedTime;
    private Vector2 _spinCentre;
    private int _lastHand = -1;

    /// <summary>Throws made so far in this scene.</summary>
    public int Throws { get; private set; }

    protected override void Awake()
    {
        _sight = new MonsterSight(World);
        this.ListenWhileEnabled<OnCombatStarted>(OnCombatStarted);
        this.ListenWhileEnabled<OnCombatEnded>(OnCombatEnded);
        this.ListenWhileEnabled<OnPlayerDeath>(OnPlayerDeath);
        this.ListenWhileEnabled<OnGameOver>(OnGameOver);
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
        foreach (var thrower in World.FindAll<WeaponThrower>()) _hands.Add(thrower);
    }

    private void OnCombatStarted(OnCombatStarted e)
    {
        if (!_fighting.Contains(e.Monster)) _fighting.Add(e.Monster);
        if (_phase == Phase.Waiting && _freshCombat)
        {
            _freshCombat = false;
            _wait = Draw(_skill.FirstReactionMin, _skill.FirstReactionMax);
        }
    }

    private void OnCombatEnded(OnCombatEnded e)
    {
        _fighting.Clear();
        _freshCombat = true;
    }

    private void OnPlayerDeath(OnPlayerDeath e) => Stop();

    private void OnGameOver(OnGameOver e) => Stop();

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
                if (_hand is { IsDragging: true })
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
                Throws++;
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
    }

    private Vector2 WrittenAt(long frame) => _written[(int)(Math.Max(frame, 0) % HISTORY)];

    // ---- reaching and pressing ---------------------------------------------------------------------

    private void TryReach()
    {
        var camera = MainCamera();
        var seen = camera != null && _sight!.Look(camera, _fighting).Count > 0;
        if (!AnyAlive()) _lastSeen = World.Time.GameTimeAsDouble;
        var hand = PickHand();
        if (camera == null || hand == null || (!seen && !Blind))
        {
            Wait(RECHECK);
            return;
        }
        _hand = hand;
        // the hand, not the weapon: a press anywhere on the hand's drag area picks its weapon up
        var slot = camera.WorldToScreenPoint(hand._weaponSlot?.Position ?? hand.Weapon!.Transform.Position);
        var scatter = World.Random.InsideUnitCircle() * _skill.PressScatter;
        BeginMove(new Vector2(slot.X, slot.Y) + scatter, FramesFor(Draw(_skill.ReachMin, _skill.ReachMax)));
        _phase = Phase.Reaching;
    }

    /// <summary>A hand that shows a weapon while the walk has stopped; the two take turns when both are ready.</summary>
    private WeaponThrower? PickHand()
    {
        WeaponThrower? chosen = null;
        for (var i = 0; i < _hands.Count; i++)
        {
            var index = (_lastHand + 1 + i) % _hands.Count;
            var hand = _hands[index];
            if (hand.IsDestroyed || !hand.IsActiveAndEnabled || hand.Weapon == null || hand.IsDragging) continue;
            if (hand._pointerCollider is not { Enabled: true }) continue;
            chosen = hand;
            _lastHand = index;
            break;
        }
        return chosen;
    }

    private void Press()
    {
        _pressed = true;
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
        _charge = World.Random.Value < _skill.ChargeChance;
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
        if (_hand?.Weapon is { IsCharged: true } weapon && StaysCharged(weapon, _skill.FlickFramesMax)) _chargedTime += deltaTime;
        if (_chargedTime >= SPIN_EXTRA || _spinTime >= _skill.SpinTimeout) BeginFlick();
    }

    /// <summary>Plans the flick at a point now in sight with a clear path and starts it; with none, lets the weapon go
    /// back, unless nothing has offered a clear throw for a while, when it throws at what it can.</summary>
    private void BeginFlick()
    {
        var hand = _hand;
        var camera = MainCamera();
        if (hand?.Weapon == null || camera == null)
        {
            LetGo(RECHECK);
            return;
        }
        var weapon = hand.Weapon;
        var frames = World.Random.Range(_skill.FlickFramesMin, _skill.FlickFramesMax + 1);
        // the average spans the 29 frames before the release: the flick's end follows from where the pointer was then
        var anchor = WrittenAt(_frame + frames - 1 - AVERAGED_FRAMES);
        // the glint fades while the flick runs: what counts is whether the weapon is still charged when it leaves
        var charged = weapon.IsCharged && StaysCharged(weapon, frames);

        Vector2? chosen = null;
        Vector2? fallback = null;
        ChooseTargets(camera);
        for (var i = 0; i < _candidates.Count && i < CANDIDATES; i++)
        {
            var aimed = _candidates[i].World + Noise3(_skill.SightError);
            // the weapon follows the pointer across the hand's drag area, so it is released about where the flick ends
            var start = weapon.Transform.Position;
            var flick = ThrowPlanner.Plan(hand, start, aimed, charged, out var miss);
            start = ReleasePoint(camera, hand, anchor + flick * AVERAGED_FRAMES, start);
            flick = ThrowPlanner.Refine(hand, start, aimed, charged, flick, ref miss);
            fallback ??= flick;
            if (miss > GOOD_ENOUGH || !ThrowPlanner.PathClear(hand, start, aimed, flick, charged)) continue;
            chosen = flick;
            break;
        }
        if (chosen != null) _lastSeen = World.Time.GameTimeAsDouble;
        if (chosen == null && !Blind)
        {
            LetGo(RECHECK);
            return;
        }
        // fighting something out of view: a throw up the corridor, in the hope the aim help finds it
        var planned = chosen ?? fallback ?? ThrowPlanner.FromAngle(Draw(-BLIND_ANGLE, BLIND_ANGLE), Draw(BLIND_WEAKEST, BLIND_STRONGEST));
        var angle = ThrowPlanner.AngleOf(planned) + Gaussian() * _skill.AimErrorDegrees;
        var strength = planned.Length() * (1f + Gaussian() * _skill.StrengthError);
        BeginMove(anchor + ThrowPlanner.FromAngle(angle, strength) * AVERAGED_FRAMES, frames - 1);
        _phase = Phase.Flicking;
    }

    /// <summary>Whether the weapon's spin, fading with its drag, stays above the charge threshold for <paramref name="frames"/> more frames.</summary>
    private bool StaysCharged(Weapon weapon, int frames)
    {
        var threshold = PhysicsWorld.Of(World).Settings.DefaultMaxAngularVelocity * weapon.Settings.ChargedAngularSpeedPercentage;
        var body = weapon.Rigidbody;
        var seconds = (frames + 1) * World.Time.DeltaTime;
        return body.AngularVelocity.Length() * MathF.Exp(-body.AngularDrag * seconds) > threshold * CHARGE_MARGIN;
    }

    /// <summary>Where the weapon will be when a flick from the pointer to <paramref name="end"/> lets go: the weapon
    /// follows the pointer over the hand's drag area and waits at its edge when the pointer leaves it, so the last
    /// point of the flick over the area (found by halving); <paramref name="fallback"/> if the flick starts off it.</summary>
    private Vector3 ReleasePoint(Camera camera, WeaponThrower hand, Vector2 end, Vector3 fallback)
    {
        if (OnDragArea(camera, hand, end, out var point)) return point;
        if (!OnDragArea(camera, hand, _pointer, out point)) return fallback;
        var (on, off) = (0f, 1f);
        for (var i = 0; i < EDGE_SEARCH_STEPS; i++)
        {
            var middle = (on + off) / 2f;
            if (OnDragArea(camera, hand, Vector2.Lerp(_pointer, end, middle), out var found))
                (on, point) = (middle, found);
            else
                off = middle;
        }
        return point;
    }

    private bool OnDragArea(Camera camera, WeaponThrower hand, Vector2 screen, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(screen);
        var hit = World.Physics().Raycast(ray.Origin, ray.Direction, out var found, float.MaxValue, Layer.Pointer.ToMask())
                  && found.Collider == hand._pointerCollider;
        point = found.Point;
        return hit;
    }

    private bool Blind => World.Time.GameTimeAsDouble - _lastSeen >= BLIND_AFTER;

    private bool AnyAlive()
    {
        foreach (var monster in _fighting)
            if (!monster.IsDestroyed && monster.IsAlive) return true;
        return false;
    }

    /// <summary>Fills the candidates with the points in sight of the most hurt monster, the nearest of equals: the broad parts that hurt most
    /// first when going for a weak spot, else the broadest first; middles of parts before their ends.</summary>
    private void ChooseTargets(Camera camera)
    {
        _candidates.Clear();
        var points = _sight!.Look(camera, _fighting);
        // the health bars show who is nearly dead: finishing one off first means one attacker fewer
        Monster? nearest = null;
        var best = (Health: float.PositiveInfinity, Depth: float.PositiveInfinity);
        foreach (var point in points)
        {
            var health = point.Monster.CurrentHealth / MathF.Max(point.Monster.Settings.MaxHealth, 1e-3f);
            if (health > best.Health || (health == best.Health && point.Depth >= best.Depth)) continue;
            best = (health, point.Depth);
            nearest = point.Monster;
        }
        foreach (var point in points)
            if (point.Monster == nearest) _candidates.Add(point);
        if (_candidates.Count == 0) return;
        // a weak spot is worth going for only when it is big enough to hit; otherwise the broadest part first
        _candidates.Sort(World.Random.Value < _skill.WeakSpotChance ? _byHurt : _byBreadth);
    }

    private static readonly Comparison<AimPoint> _byBreadth = (a, b) =>
        a.Middle != b.Middle ? b.Middle.CompareTo(a.Middle) : b.Size.CompareTo(a.Size);

    private static readonly Comparison<AimPoint> _byHurt = (a, b) =>
        Hurt(a) != Hurt(b) ? Hurt(b).CompareTo(Hurt(a)) : _byBreadth(a, b);

    private static float Hurt(AimPoint point) => point.Size >= BROAD_ENOUGH ? point.Multiplier : 0f;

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

    private static Camera? MainCamera() => CameraManager.Instance?.Main;

    // ---- imprecision -------------------------------------------------------------------------------

    private float Draw(float min, float max) => World.Random.Range(min, max);

    /// <summary>A standard normal draw (Box-Muller) from the gameplay random source.</summary>
    private float Gaussian()
    {
        var u = MathF.Max(World.Random.Value, 1e-6f);
        var v = World.Random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(MathF.Tau * v);
    }

    private Vector3 Noise3(float deviation) => new Vector3(Gaussian(), Gaussian(), Gaussian()) * deviation;
}
