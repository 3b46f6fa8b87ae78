using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Replay;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Game.View;

/// <summary>A mode's scene as someone in front of the screen sees it, for a player outside the game (the built-in one):
/// the fight and its monsters' visible parts and health bars, the two hands, and the feel for where a flick would
/// send a weapon, which is the hand's own throw rule. It offers nothing a person could not see or learn by playing;
/// the player acts only through the pointer.</summary>
/// <remarks>The parts in sight are looked for once a frame, however often they are asked for. The view stands with the
/// player outside the game, so a run's recording replays the same without it.</remarks>
public sealed class PlayView : Component, IOutsideGame
{
    private const float FAR = 1000f;

    private readonly List<MonsterInSight> _fighting = new();
    private readonly Dictionary<Monster, MonsterInSight> _seen = new();
    private readonly List<HandInSight> _hands = new();
    private PartSight? _sight;
    private int _lookedInFrame = -1;
    private List<PartInSight>? _parts;
    private readonly List<Collider> _targets = new();
    private int _targetsOfFrame = -1;
    private ThrowAimHelp? _aimHelp;

    /// <summary>A monster joined the fight (the walk stops for the first).</summary>
    public event Action? FoeEngaged;

    /// <summary>The fight is over: the walk goes on.</summary>
    public event Action? FightEnded;

    /// <summary>The run is decided (won, or the player died).</summary>
    public event Action? RunEnded;

    /// <summary>The player that joined this scene through the view, if any; the pause menu sets it aside while it shows.</summary>
    public Component? Player { get; internal set; }

    /// <summary>Adds a view to the scene being built in <paramref name="world"/>.</summary>
    public static PlayView AddTo(World world) => world.CreateObject("Play View").AddComponent<PlayView>();

    protected override void Awake()
    {
        _sight = new PartSight(World);
        this.ListenWhileEnabled<OnCombatStarted>(OnCombatStarted);
        this.ListenWhileEnabled<OnCombatEnded>(_ => OnFightEnded());
        this.ListenWhileEnabled<OnPlayerDeath>(_ => RunEnded?.Invoke());
        this.ListenWhileEnabled<OnGameOver>(_ => RunEnded?.Invoke());
    }

    private void OnCombatStarted(OnCombatStarted e)
    {
        if (!_seen.TryGetValue(e.Monster, out var seen)) _seen[e.Monster] = seen = new MonsterInSight(e.Monster);
        if (!_fighting.Contains(seen)) _fighting.Add(seen);
        FoeEngaged?.Invoke();
    }

    private void OnFightEnded()
    {
        _fighting.Clear();
        _lookedInFrame = -1;
        _targetsOfFrame = -1;
        FightEnded?.Invoke();
    }

    internal Camera? Camera => CameraManager.Of(World)?.Main ?? Camera.Main(World);

    /// <summary>The scene shows through a camera (false for a moment while a scene loads).</summary>
    public bool IsShowing => Camera != null;

    /// <summary>The monsters in the current fight, standing or not.</summary>
    public IReadOnlyList<MonsterInSight> Fighting => _fighting;

    /// <summary>Some monster of the fight still stands, in sight or not.</summary>
    public bool FoeStanding
    {
        get
        {
            foreach (var monster in _fighting)
                if (monster.Standing) return true;
            return false;
        }
    }

    /// <summary>The points of the fighting monsters' bodies in plain sight (shields too, which say so), as this frame
    /// shows them.</summary>
    public IReadOnlyList<PartInSight> PartsInSight
    {
        get
        {
            var frame = World.Time.FrameCount;
            if (_parts != null && _lookedInFrame == frame) return _parts;
            _lookedInFrame = frame;
            _parts = Camera is { } camera ? _sight!.Look(camera, _fighting) : null;
            return _parts ?? (IReadOnlyList<PartInSight>)[];
        }
    }

    /// <summary>The player's hands, left first.</summary>
    public IReadOnlyList<HandInSight> Hands
    {
        get
        {
            if (_hands.Count == 0)
            {
                foreach (var thrower in World.FindAll<WeaponThrower>()) _hands.Add(new HandInSight(this, thrower));
                _hands.Sort((a, b) => b.IsLeft.CompareTo(a.IsLeft));
            }
            return _hands;
        }
    }

    /// <summary>The stretch of time, in seconds, that a release averages the pointer's movement over.</summary>
    public float FlickWindow => Input.Of(World)?.FlickWindow ?? 0f;

    /// <summary>How far, in screen pixels, the pointer moves within <see cref="FlickWindow"/> for a flick that reads as
    /// <paramref name="average"/> (pixels a frame at the reference rate and screen height).</summary>
    public Vector2 FlickToScreen(Vector2 average) => Input.Of(World)?.FlickToScreen(average) ?? average;

    /// <summary>Where a weapon leaving <paramref name="hand"/> from <paramref name="start"/> on a release that averages
    /// <paramref name="average"/> would fly, aim help included: the hand's own throw rule. Changes nothing.</summary>
    public FlickCurve Flick(HandInSight hand, Vector3 start, Vector2 average, bool charged)
    {
        var aim = _aimHelp ??= new ThrowAimHelp(World);
        aim.Known = AimTargets(hand);
        var path = ThrowRule.Plan(hand.Thrower.ReleaseFrom(start, average, charged), hand.Thrower.Settings, aim);
        return new FlickCurve(path.Start, path.Control, path.End);
    }

    /// <summary>Every monster collider in the scene, gathered once a frame for the aim help of the flicks planned in it.</summary>
    private List<Collider> AimTargets(HandInSight hand)
    {
        var frame = World.Time.FrameCount;
        if (_targetsOfFrame == frame) return _targets;
        _targetsOfFrame = frame;
        World.Physics().OverlapSphere(hand.Thrower.Transform.Position, FAR, _targets, Layer.Monster.ToMask());
        return _targets;
    }

    /// <summary>Whether the pointer at <paramref name="screen"/> is over a hand's drag area, and where on it: a weapon
    /// being dragged follows the pointer there.</summary>
    public bool DragAreaAt(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (Camera is not { } camera) return false;
        var ray = camera.ScreenPointToRay(screen);
        var hit = World.Physics().Raycast(ray.Origin, ray.Direction, out var found, FAR, Layer.Pointer.ToMask());
        point = found.Point;
        return hit;
    }

    /// <summary>What a weapon flying straight from <paramref name="from"/> to <paramref name="to"/> meets first.</summary>
    public LineOfFlight Along(Vector3 from, Vector3 to)
    {
        var step = to - from;
        var length = step.Length();
        var mask = Layer.Default.ToMask() | Layer.Floor.ToMask() | Layer.Monster.ToMask();
        if (length <= 0f || !World.Physics().Raycast(from, step / length, out var hit, length, mask)) return LineOfFlight.Open;
        // what the weapon would count as a monster hit: a collider on the monster layer under a live monster
        var monster = hit.Collider.Layer == Layer.Monster ? hit.Collider.GetComponentInParent<Monster>() : null;
        return monster is { IsAlive: true } && PartSight.KindOf(hit.Collider) != PartKind.Shield ? LineOfFlight.Foe : LineOfFlight.Blocked;
    }
}
