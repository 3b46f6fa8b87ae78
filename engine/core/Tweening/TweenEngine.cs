using System.Numerics;
using Engine.Scheduling;

namespace Engine.Tweening;

/// <summary>Creates and advances the world's tweens, per frame or per physics step, and finds them by id.</summary>
public sealed class TweenEngine
{
    /// <summary>The ease of every tween that does not choose one.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    // killed recyclable tweens by their exact type, waiting to serve a later tween of the same kind
    private readonly Dictionary<Type, Stack<Tween>> _recycled = new();
    private Action<Tween>? _recycle;

    internal TweenEngine(World world) => _world = world;

    /// <summary>Tweens alive (playing, paused, waiting for their delay, or finished and kept).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled) n++;
            return n;
        }
    }

    /// <summary>Starts tracking <paramref name="tween"/>; it advances from the next update of its segment.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Engine != null) return tween;
        tween.Engine = this;
        _tweens.Add(tween);
        return tween;
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Value(getter, setter, null, null, null, end, duration, TweenMath.Float);

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Value(getter, setter, null, null, null, end, duration, TweenMath.Vector2);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Value(getter, setter, null, null, null, end, duration, TweenMath.Vector3);

    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Value(getter, setter, null, null, null, end, duration, TweenMath.Vector4);

    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Value(getter, setter, null, null, null, end, duration, TweenMath.Rotation);

    /// <summary>Tweens a value of <paramref name="state"/>: the getter and setter are handed it, so static lambdas do
    /// and nothing is allocated per tween.</summary>
    public ValueTween<float> To(object state, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Value(null, null, state, getter, setter, end, duration, TweenMath.Float);

    /// <inheritdoc cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>
    public ValueTween<Vector3> To(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Value(null, null, state, getter, setter, end, duration, TweenMath.Vector3);

    /// <inheritdoc cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>
    public ValueTween<Quaternion> To(object state, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end,
        float duration) =>
        Value(null, null, state, getter, setter, end, duration, TweenMath.Rotation);

    private ValueTween<T> Value<T>(Func<T>? getter, Action<T>? setter, object? state, Func<object, T>? stateGetter,
        Action<object, T>? stateSetter, T end, float duration, TweenMath<T> math)
    {
        if (TakeRecycled<ValueTween<T>>() is { } reused)
            return Add(reused.Reset(getter, setter, state, stateGetter, stateSetter, end, duration, math));
        return Add(state != null
            ? new ValueTween<T>(state, stateGetter!, stateSetter!, end, duration, math)
            : new ValueTween<T>(getter!, setter!, end, duration, math));
    }

    public PathTween Path(Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration) =>
        TakeRecycled<PathTween>() is { } reused
            ? Add(reused.Reset(setter, null, null, points, duration))
            : Add(new PathTween(setter, points, duration));

    /// <summary>A path whose setter is handed <paramref name="state"/> (see <see cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>).</summary>
    public PathTween Path(object state, Action<object, Vector3> setter, IReadOnlyList<Vector3> points, float duration) =>
        TakeRecycled<PathTween>() is { } reused
            ? Add(reused.Reset(null, state, setter, points, duration))
            : Add(new PathTween(state, setter, points, duration));

    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TakeRecycled<ShakeTween>() is { } reused
            ? Add(reused.Reset(getter, setter, null, null, null, duration, strength, vibrato, randomness, fadeOut, _world.CosmeticRandom))
            : Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, _world.CosmeticRandom));

    /// <summary>A shake whose getter and setter are handed <paramref name="state"/> (see <see cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>).</summary>
    public ShakeTween Shake(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TakeRecycled<ShakeTween>() is { } reused
            ? Add(reused.Reset(null, null, state, getter, setter, duration, strength, vibrato, randomness, fadeOut, _world.CosmeticRandom))
            : Add(new ShakeTween(state, getter, setter, duration, strength, vibrato, randomness, fadeOut, _world.CosmeticRandom));

    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) =>
        TakeRecycled<JumpTween>() is { } reused
            ? Add(reused.Reset(getter, setter, null, null, null, end, power, jumps, duration))
            : Add(new JumpTween(getter, setter, end, power, jumps, duration));

    /// <summary>A jump whose getter and setter are handed <paramref name="state"/> (see <see cref="To(object, Func{object, float}, Action{object, float}, float, float)"/>).</summary>
    public JumpTween Jump(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float power,
        int jumps, float duration) =>
        TakeRecycled<JumpTween>() is { } reused
            ? Add(reused.Reset(null, null, state, getter, setter, end, power, jumps, duration))
            : Add(new JumpTween(state, getter, setter, end, power, jumps, duration));

    /// <summary>A tween that does nothing for <paramref name="seconds"/>; handy with OnComplete.</summary>
    public Tween Delay(float seconds) => To(static () => 0f, static _ => { }, 0f, seconds).SetEase(Ease.Linear);

    private T? TakeRecycled<T>() where T : Tween =>
        _recycled.TryGetValue(typeof(T), out var stack) && stack.TryPop(out var tween) ? (T)tween : null;

    private void Recycle(Tween tween)
    {
        if (tween is Sequence sequence) sequence.ReleaseParts(_recycle ??= Recycle);
        tween.Release();
        var type = tween.GetType();
        if (!_recycled.TryGetValue(type, out var stack)) _recycled[type] = stack = new Stack<Tween>();
        stack.Push(tween);
    }

    public Sequence Sequence() => Add(TakeRecycled<Sequence>()?.Reset() ?? new Sequence());

    /// <summary>Kills every tween with this id (optionally completing it first); returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        var n = 0;
        // tweens that callbacks create with the same id are new and left alone
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.InSequence || !Equals(t.Id, id)) continue;
            if (t.TargetGone)
            {
                t.KillSilently();
                continue;
            }
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes every unfinished tween whose id is <paramref name="targetOrId"/> or whose target it is (a
    /// transform stands for its scene object), with or without their callbacks; endless loops are left as they are.
    /// Returns how many.</summary>
    public int Complete(object targetOrId, bool withCallbacks = true)
    {
        var target = targetOrId is Transform transform ? transform.GameObject : targetOrId;
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.InSequence || t.IsComplete || t.Loops < 0) continue;
            if (!Equals(t.Id, targetOrId) && !ReferenceEquals(t.Target, target)) continue;
            if (t.TargetGone)
            {
                t.KillSilently();
                continue;
            }
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween with this id is alive and not paused.</summary>
    public bool IsTweening(object id)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && !t.InSequence && Equals(t.Id, id)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in _tweens.ToArray())
            if (!t.IsKilled && !t.InSequence) t.Kill();
    }

    internal void Update(UpdateSegment segment, float dt)
    {
        var unscaled = _world.Time.UnscaledDeltaTime;
        var count = _tweens.Count;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.InSequence)
            {
                any = true;
                continue;
            }
            if (t.Segment != segment) continue;
            if (t.TargetGone)
            {
                t.KillSilently();
                any = true;
                continue;
            }
            if (t.IsPaused || t.IsComplete) continue;
            try
            {
                t.Advance(t.IgnoreTimeScale && segment == UpdateSegment.Frame ? unscaled : dt);
            }
            catch (Exception e)
            {
                t.KillSilently();
                _world.ReportError(t.Target, $"tween{(t.Id != null ? $" '{t.Id}'" : "")}", e);
            }
            if (t.IsKilled) any = true;
        }
        if (any) RemoveKilled();
    }

    /// <summary>Drops killed tweens and those now played by a sequence, keeping the order of the rest; killed
    /// recyclable ones go back for reuse (never a part of a sequence: the sequence still plays it).</summary>
    private void RemoveKilled()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && !t.InSequence)
            {
                _tweens[kept++] = t;
                continue;
            }
            if (t.IsKilled && !t.InSequence && t.IsRecyclable) Recycle(t);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
