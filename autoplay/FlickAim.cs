using System.Numerics;
using Engine.Maths;
using Game.View;

namespace Autoplay;

/// <summary>The built-in player's choice of what to throw at and how: the most hurt monster in sight (the nearest of
/// equals), a few of its visible parts in order of preference, and for each the flick whose curve passes nearest the
/// point as the eye places it, kept only if that curve reaches the point clear of walls and shields.</summary>
public sealed class FlickAim
{
    private const int CANDIDATES = 4;
    private const int EDGE_SEARCH_STEPS = 8;

    // a part narrower than this is a poor target for a weak-spot throw
    private const float BROAD_ENOUGH = 0.32f;

    // a planned curve passing further than this from the aimed point is not worth the throw
    private const float GOOD_ENOUGH = 0.12f;

    // a charge that may fade before the release is not counted on
    private const float CHARGE_MARGIN = 1.05f;

    private static readonly Comparison<PartInSight> _byBreadth = (a, b) =>
        a.Middle != b.Middle ? b.Middle.CompareTo(a.Middle) : b.Size.CompareTo(a.Size);

    private static readonly Comparison<PartInSight> _byHurt = (a, b) =>
        Hurt(a) != Hurt(b) ? Hurt(b).CompareTo(Hurt(a)) : _byBreadth(a, b);

    private readonly PlayView _view;
    private readonly IRandomSource _random;
    private readonly AutoplaySkill _skill;
    private readonly List<PartInSight> _candidates = new();

    /// <param name="random">The player's own random source (see <see cref="BuiltInPlayer"/>).</param>
    public FlickAim(PlayView view, IRandomSource random, AutoplaySkill skill)
    {
        _view = view;
        _random = random;
        _skill = skill;
    }

    /// <summary>Some part of a fighting monster that a throw could hurt is in plain sight.</summary>
    public bool InSight()
    {
        foreach (var part in _view.PartsInSight)
            if (part.Kind != PartKind.Shield) return true;
        return false;
    }

    /// <summary>The averaged movement of a flick from <paramref name="pointer"/> that throws <paramref name="hand"/>'s
    /// weapon clear at a monster in sight; <paramref name="anchor"/> is where the pointer was at the start of the
    /// frames the release will average. False if no such flick was found; <paramref name="fallback"/> is then the
    /// flick at the first point tried, if any was in sight.</summary>
    public bool TryAim(HandInSight hand, Vector2 pointer, Vector2 anchor, bool charged, out Vector2 flick, out Vector2? fallback)
    {
        flick = default;
        fallback = null;
        ChooseTargets();
        for (var i = 0; i < _candidates.Count && i < CANDIDATES; i++)
        {
            var aimed = _candidates[i].Point + Noise3(_skill.SightError);
            // the weapon follows the pointer across the hand's drag area, so it is released about where the flick ends
            var start = hand.WeaponPosition;
            var planned = ThrowPlanner.Guess(_view, hand, start, aimed, charged);
            start = ReleasePoint(pointer, anchor + _view.FlickToScreen(planned), start);
            planned = ThrowPlanner.Refine(_view, hand, start, aimed, charged, planned, out var miss);
            fallback ??= planned;
            if (miss > GOOD_ENOUGH || !ThrowPlanner.PathClear(_view, hand, start, aimed, planned, charged)) continue;
            flick = planned;
            return true;
        }
        return false;
    }

    /// <summary>Whether the weapon's spin, fading as it does, still glints after <paramref name="frames"/> more frames.</summary>
    public bool StaysCharged(HandInSight hand, int frames) =>
        hand.SpinIn((frames + 1) * _view.World.Time.DeltaTime) > CHARGE_MARGIN;

    /// <summary>Fills the candidates with the points in sight of the most hurt monster, the nearest of equals: the broad
    /// parts that hurt most first when going for a weak spot, else the broadest first; middles of parts before their
    /// ends. Shields are never aimed at.</summary>
    private void ChooseTargets()
    {
        _candidates.Clear();
        var points = _view.PartsInSight;
        // the health bars show who is nearly dead: finishing one off first means one attacker fewer
        MonsterInSight? chosen = null;
        var best = (Health: float.PositiveInfinity, Depth: float.PositiveInfinity);
        foreach (var point in points)
        {
            if (point.Kind == PartKind.Shield) continue;
            var health = point.Monster.Health;
            if (health > best.Health || (health == best.Health && point.Depth >= best.Depth)) continue;
            best = (health, point.Depth);
            chosen = point.Monster;
        }
        foreach (var point in points)
            if (point.Monster == chosen && point.Kind != PartKind.Shield) _candidates.Add(point);
        if (_candidates.Count == 0) return;
        _candidates.Sort(_random.Value < _skill.WeakSpotChance ? _byHurt : _byBreadth);
    }

    /// <summary>A weak spot is worth going for only when it is broad enough to hit.</summary>
    private static float Hurt(PartInSight point) => point.Size < BROAD_ENOUGH ? 0f : point.Kind == PartKind.Head ? 2f : 1f;

    /// <summary>Where the weapon will be when a flick from <paramref name="from"/> to <paramref name="end"/> lets go:
    /// the weapon follows the pointer over the drag areas (the other hand's too) and waits at their edge when the
    /// pointer leaves them, so the last point of the flick over one (found by halving); <paramref name="fallback"/> if
    /// the flick starts off them.</summary>
    private Vector3 ReleasePoint(Vector2 from, Vector2 end, Vector3 fallback)
    {
        if (_view.DragAreaAt(end, out var point)) return point;
        if (!_view.DragAreaAt(from, out point)) return fallback;
        var (on, off) = (0f, 1f);
        for (var i = 0; i < EDGE_SEARCH_STEPS; i++)
        {
            var middle = (on + off) / 2f;
            if (_view.DragAreaAt(Vector2.Lerp(from, end, middle), out var found))
                (on, point) = (middle, found);
            else
                off = middle;
        }
        return point;
    }

    private Vector3 Noise3(float deviation) =>
        new Vector3(Noise.Gaussian(_random), Noise.Gaussian(_random), Noise.Gaussian(_random)) * deviation;
}
