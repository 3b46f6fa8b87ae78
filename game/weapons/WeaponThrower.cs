using System.Numerics;
using Engine;
using Engine.InputActions;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scheduling;
using Engine.Tweening;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>The drag-and-throw controller of one hand: keeps a weapon in the hand's slot, lets the player drag and spin
/// it on the hand's drag area during a combat, and on an upward flick throws it along a curved, target-assisted path.</summary>
/// <remarks>The combat's start and end are followed for the thrower's whole life, so a thrower switched on while a
/// combat runs (the walk stops inside the combat's own start delivery) still opens its drag area. Only the hand whose
/// drag is running decides on a release.</remarks>
public sealed class WeaponThrower : Component
{
    private const float FAR = float.MaxValue;
    private const float ASSIST_RADIUS = 10f;
    // the overlap test's own tolerance stays inside this
    private const float ASSIST_EDGE = 1e-3f;
    private const float SLOT_DROP = 1f;
    private const float SLOT_TWEEN_DURATION = 0.2f;

    // Input
    internal float _minimumDot = 0.2f;
    internal Vector2 _pointerInfluence = new(0.8f, 0.2f);
    internal bool _startDisabled = true;

    // Helper
    internal float _helpOnX = 0.5f;
    internal float _helpOnY = 0.5f;
    internal float _helpOnZ = 0.5f;

    // Throw
    internal float _followSpeed = 50f;
    internal float _forceMultiplier = 0.5f;
    internal float _heightMultiplier = 0.5f;
    internal float _toqueMultiplier = 2f;
    internal float _curveInfluence = 5f;
    internal float _minimumForce = 1f;

    // Bindings
    internal Transform? _weaponSlot;
    internal Collider? _pointerCollider;

    // Weapons
    internal Prefab[] _weaponTemplates = [];
    internal Prefab[] _secondaryWeaponTemplates = [];
    internal bool _isLeft;

    // Bezier
    internal Transform? _start;
    internal Transform? _mid;
    internal Transform? _end;
    internal int _points = 10;
    internal float _interval = 0.2f;

    // Death
    internal Vector3 _deathForce;
    internal Vector3 _deathTorque;

    private Weapon? _weapon;
    private bool _secondaryToggle;
    private Routine? _dragRoutine;
    private DelayedCall? _respawnRoutine;
    private Vector3 _originalPrecision;
    private bool _togglePrecision;
    private bool _combatRunning;
    private Vector3 _slotRestPosition;
    private Vector3 _lastPointerPoint;
    private readonly List<Collider> _overlaps = new();

    /// <summary>The weapon in this hand; none between a throw and the next spawn.</summary>
    public Weapon? Weapon => _weapon;

    public bool IsDragging => _dragRoutine is { IsRunning: true };

    /// <summary>Whether new weapons come from the secondary set.</summary>
    public bool SecondarySet => _secondaryToggle;

    public bool PrecisionAim => _togglePrecision;

    /// <summary>A spawn after a throw is still waiting for its interval.</summary>
    internal bool RespawnPending => _respawnRoutine is { IsPending: true };

    /// <summary>Throw force of a release now: the flick's averaged movement (<see cref="Input.AverageFlickDelta"/>, the
    /// same at any frame rate and window size), scaled.</summary>
    public float ThrowForce => Input.Of(World)!.AverageFlickDelta.Length() * _forceMultiplier;

    internal Vector3 Help => new(_helpOnX, _helpOnY, _helpOnZ);

    protected override void Awake()
    {
        _originalPrecision = Help;
        if (_weaponSlot != null) _slotRestPosition = _weaponSlot.LocalPosition;
        EventManager.Of(World).AddListener<OnCombatStarted>(OnPlayerCombat);
        EventManager.Of(World).AddListener<OnCombatEnded>(OnCombatEnded);
        this.ListenWhileEnabled<OnPlayerDeath>(OnPlayerDeath);
        BindWhileEnabled(BindInput, UnbindInput);
    }

    protected override void OnEnable()
    {
        if (_combatRunning) SetDragArea(true);
    }

    protected override void Start()
    {
        SpawnWeapon();
        ResetWeapon();
        SetDragArea(!_startDisabled || _combatRunning);
    }

    protected override void OnDestroy()
    {
        EventManager.Of(World).RemoveListener<OnCombatStarted>(OnPlayerCombat);
        EventManager.Of(World).RemoveListener<OnCombatEnded>(OnCombatEnded);
    }

    private void BindInput()
    {
        var input = Input.Of(World);
        if (input == null) return;
        input.Pointer.Started += OnPointerPressed;
        input.Pointer.Canceled += OnPointerReleased;
        ToggleKey(input).Performed += OnToggleWeaponSet;
        input.TogglePrecision.Performed += OnTogglePrecision;
    }

    private void UnbindInput()
    {
        var input = Input.Of(World);
        if (input == null) return;
        input.Pointer.Started -= OnPointerPressed;
        input.Pointer.Canceled -= OnPointerReleased;
        ToggleKey(input).Performed -= OnToggleWeaponSet;
        input.TogglePrecision.Performed -= OnTogglePrecision;
    }

    private InputAction ToggleKey(Input input) => _isLeft ? input.ToggleLeft : input.ToggleRight;

    // ---- combat and death ------------------------------------------------------------------------

    private void OnPlayerCombat(OnCombatStarted e)
    {
        _combatRunning = true;
        if (IsActiveAndEnabled) SetDragArea(true);
    }

    private void OnCombatEnded(OnCombatEnded e)
    {
        _combatRunning = false;
        SetDragArea(false);
        if (IsActiveAndEnabled) SpawnWeapon();
    }

    private void OnPlayerDeath(OnPlayerDeath e)
    {
        Enabled = false;
        // dying is not a throw: whatever the last movement was, a held weapon only drops out of the hand
        if (IsDragging) World.Routines.Kill(_dragRoutine!);
        if (_weapon == null || _weapon.IsThrown) return;
        var body = _weapon.Rigidbody;
        _weapon.EnablePhysics();
        body.AddForce(_deathForce);
        body.AddTorque(_deathTorque, ForceMode.Impulse);
        _weapon.Transform.SetParent(null, worldPositionStays: true);
    }

    private void SetDragArea(bool enabled)
    {
        if (_pointerCollider != null) _pointerCollider.Enabled = enabled;
    }

    // ---- spawning --------------------------------------------------------------------------------

    private void SpawnWeapon()
    {
        if (_weapon != null) return;
        var templates = _secondaryToggle ? _secondaryWeaponTemplates : _weaponTemplates;
        if (templates.Length == 0) return;
        var template = templates.PickRandom(World.Random);
        var copy = World.Pool.Spawn(template, _weaponSlot);
        copy.Name = template.Name;
        _weapon = copy.GetComponent<Weapon>()!;
        ResetWeapon();
        EventManager.Of(World).Raise(new OnWeaponSpawned(_weapon, this));
    }

    private void ResetWeapon()
    {
        if (_weapon == null || _weaponSlot == null) return;
        _weapon.Rigidbody.Stop();
        _weapon.Transform.SetPositionAndRotation(_weaponSlot.Position, _weaponSlot.Rotation);
        // back in the hand at once: the drawing must not carry on the drag's last motion from here
        _weapon.Transform.MarkTeleported();
    }

    private void ScheduleRespawn(Weapon thrown)
    {
        if (thrown.Settings.OneTimeUsage) return;
        _respawnRoutine = World.Routines.Delay(this, thrown.Settings.SpawnInterval, SpawnWeapon);
    }

    // ---- dragging --------------------------------------------------------------------------------

    private void OnPointerPressed(CallbackContext context)
    {
        if (_weapon == null || IsDragging || !PressedOnDragArea()) return;
        _lastPointerPoint = PointerWorldPosition();
        var rotation = _weaponSlot?.Rotation ?? _weapon.Transform.Rotation;
        _weapon.Transform.SetPositionAndRotation(_lastPointerPoint, rotation);
        _dragRoutine = World.Routines.Start(this, Drag(), segment: UpdateSegment.PhysicsStep);
    }

    private void OnPointerReleased(CallbackContext context) => StopDragging();

    /// <summary>Drops a drag in progress without a throw, whatever the pointer did: the weapon goes back to the hand.
    /// The pause does this, so that a release while paused throws nothing.</summary>
    public void CancelDrag()
    {
        if (!IsDragging) return;
        World.Routines.Kill(_dragRoutine!);
        ResetWeapon();
    }

    private IEnumerator<Wait> Drag()
    {
        while (_weapon != null)
        {
            // one ray a step: the pointer's point cannot move between the follow and the spin
            var pointer = PointerWorldPosition();
            Follow(_weapon, pointer);
            Spin(_weapon, pointer);
            yield return Wait.Next;
        }
    }

    private void Follow(Weapon weapon, Vector3 pointer)
    {
        var fraction = Math.Clamp(World.Time.FixedDeltaTime * _followSpeed, 0f, 1f);
        weapon.Transform.Position = Vec.Slerp(weapon.Transform.Position, pointer, fraction);
    }

    private void Spin(Weapon weapon, Vector3 pointer)
    {
        var delta = Vec.Normalized(Input.Of(World)!.PointerDelta);
        var movement = Transform.TransformDirection(new Vector3(delta.X, delta.Y, 0f));
        var lever = Vec.Normalized(weapon.Transform.Position - pointer);
        if (movement.Length() > 0f) weapon.Rigidbody.AddTorque(Vector3.Cross(lever, movement) * _toqueMultiplier * -1f);
    }

    /// <summary>Where the pointer's ray meets a drag area; off every drag area, the last point it met, so a weapon
    /// dragged past the edge waits there instead of diving through the walls.</summary>
    internal Vector3 PointerWorldPosition()
    {
        if (CastPointerRay(out var hit)) _lastPointerPoint = hit.Point;
        return _lastPointerPoint;
    }

    private bool PressedOnDragArea() => CastPointerRay(out var hit) && hit.Collider == _pointerCollider;

    private bool CastPointerRay(out RaycastHit hit)
    {
        hit = default;
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        var input = Input.Of(World);
        if (camera == null || input == null) return false;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        return World.Physics().Raycast(ray.Origin, ray.Direction, out hit, FAR, Layer.Pointer.ToMask());
    }

    /// <summary>Where the dragged weapon would land if the pointer let go now; false while a release would not throw
    /// (or nothing is dragged). Changes nothing.</summary>
    internal bool TryPlanRelease(out Vector3 destination)
    {
        destination = default;
        if (_weapon == null || !IsDragging) return false;
        var average = Input.Of(World)!.AverageFlickDelta;
        if (!Throws(average)) return false;
        var releasePoint = CastPointerRay(out var hit) ? hit.Point : _lastPointerPoint;
        destination = PlanThrow(releasePoint, average, _weapon.IsCharged).Destination;
        return true;
    }

    private bool Throws(Vector2 average) =>
        Vector2.Dot(Vec.Normalized(average), Vector2.UnitY) > _minimumDot && average.Length() * _forceMultiplier > _minimumForce;

    /// <summary>Ends this hand's drag and throws the weapon if the release was a brisk upward flick, else puts it back.</summary>
    /// <remarks>A thrown weapon leaves from where the pointer lets go: a weapon trailing the pointer would otherwise
    /// start further back when released in mid-flick than a moment after the pointer stopped.</remarks>
    private void StopDragging()
    {
        if (_weapon == null || !IsDragging) return;
        World.Routines.Kill(_dragRoutine!);
        if (Throws(Input.Of(World)!.AverageFlickDelta))
        {
            _weapon.Transform.Position = PointerWorldPosition();
            ThrowWeapon();
        }
        else ResetWeapon();
    }

    // ---- the throw -------------------------------------------------------------------------------

    private void ThrowWeapon()
    {
        var weapon = _weapon!;
        var start = weapon.Transform.Position;
        var (control, destination) = PlanThrow(start, Input.Of(World)!.AverageFlickDelta, weapon.IsCharged);
        SetMarker(_start, start);
        SetMarker(_mid, control);
        SetMarker(_end, destination);

        weapon.Throw(GetPath(start, control, destination));
        ScheduleRespawn(weapon);
        _weapon = null;
    }

    /// <summary>The control and end points of the curve a release with averaged pointer movement
    /// <paramref name="average"/> would throw a weapon along from <paramref name="start"/>; changes nothing.</summary>
    /// <param name="targets">Every collider the aim help could pick, when the caller plans many throws at once (the
    /// same frame): most plans then find their target among them without a query of their own, to the same result.</param>
    internal (Vector3 Control, Vector3 Destination) PlanThrow(Vector3 start, Vector2 average, bool charged, IReadOnlyList<Collider>? targets = null)
    {
        var force = average.Length() * _forceMultiplier;
        var n = Vec.Normalized(average);
        var dir = new Vector3(n.X * _pointerInfluence.X, n.Y * _pointerInfluence.Y, 0f);

        var u = Vec.Normalized(Transform.TransformDirection(dir) + Transform.Forward);
        var t = start + u * force;
        var control = Vec.Lerp(start, new Vector3(t.X, 0f, t.Z), 0.5f);
        control.Y += force * _heightMultiplier;

        var destination = new Vector3(t.X, 0f, t.Z);
        if (charged)
            destination += Transform.TransformDirection(Vec.Normalized(new Vector3(-dir.X, 0f, 0f))) * _curveInfluence;
        if (TryGetClosestTargetPosition(destination, out var target, targets))
            destination = new Vector3(
                Lerp(destination.X, target.X, _helpOnX),
                Lerp(destination.Y, target.Y, _helpOnY),
                Lerp(destination.Z, target.Z, _helpOnZ));
        if (destination.Y > 0f) destination = ExtendToFloor(start, control, destination);
        return (control, destination);
    }

    /// <summary>Continues the curve past a raised end point down to the floor; with no floor ahead, to the plane y = 0.</summary>
    internal Vector3 ExtendToFloor(Vector3 start, Vector3 control, Vector3 end)
    {
        var direction = Vec.Normalized(Bezier.GetPoint(start, control, end, 1f) - Bezier.GetPoint(start, control, end, 0.99f));
        if (World.Physics().Raycast(end, direction, out var hit, FAR, Layer.Floor.ToMask())) return hit.Point;
        if (direction.Y < -1e-5f) return end + direction * (-end.Y / direction.Y);
        return new Vector3(end.X, 0f, end.Z);
    }

    /// <summary>The point, on the monster collider nearest to <paramref name="destination"/> within reach, closest to it.</summary>
    /// <param name="known">Every collider the aim help could pick (see <see cref="PlanThrow"/>).</param>
    internal bool TryGetClosestTargetPosition(Vector3 destination, out Vector3 target, IReadOnlyList<Collider>? known = null)
    {
        if (known != null && KnownTarget(destination, known, out target) is { } found) return found;
        World.Physics().OverlapSphere(destination, ASSIST_RADIUS, _overlaps, Layer.Monster.ToMask());
        Collider? closest = null;
        var best = float.PositiveInfinity;
        foreach (var collider in _overlaps)
        {
            var distance = Vector3.DistanceSquared(destination, collider.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = collider;
            }
        }
        _overlaps.Clear();
        target = closest?.ClosestPoint(destination) ?? destination;
        return closest != null;
    }

    /// <summary>The query's answer found among <paramref name="known"/> (every collider it could pick): no target when
    /// each of them plainly stays outside the help's sphere, the nearest when it plainly reaches in (the query would
    /// then find it too, and none nearer); null near the sphere's edge, where the query decides.</summary>
    private static bool? KnownTarget(Vector3 destination, IReadOnlyList<Collider> known, out Vector3 target)
    {
        target = destination;
        Collider? closest = null;
        var best = float.PositiveInfinity;
        var inReach = false;
        for (var i = 0; i < known.Count; i++)
        {
            var collider = known[i];
            if (collider.IsDestroyed) return null;
            var distance = Vector3.DistanceSquared(destination, collider.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = collider;
            }
            inReach = inReach || Vector3.Distance(collider.ClosestPoint(destination), destination) <= ASSIST_RADIUS + ASSIST_EDGE;
        }
        if (!inReach) return false;
        var point = closest!.ClosestPoint(destination);
        if (Vector3.Distance(point, destination) > ASSIST_RADIUS - ASSIST_EDGE) return null;
        target = point;
        return true;
    }

    /// <summary>Samples the curve at steps of <c>_interval / _points</c> while the step index stays below
    /// <c>_points / _interval</c>, then adds its end point.</summary>
    internal Queue<Vector3> GetPath(Vector3 start, Vector3 control, Vector3 end)
    {
        var path = new Queue<Vector3>();
        var limit = _points / _interval;
        for (var i = 0; i < limit; i++) path.Enqueue(Bezier.GetPoint(start, control, end, i * _interval / _points));
        path.Enqueue(Bezier.GetPoint(start, control, end, 1f));
        return path;
    }

    private static float Lerp(float from, float to, float fraction) => from + (to - from) * Math.Clamp(fraction, 0f, 1f);

    private static void SetMarker(Transform? marker, Vector3 position)
    {
        if (marker != null) marker.Position = position;
    }

    // ---- toggles ---------------------------------------------------------------------------------

    private void OnToggleWeaponSet(CallbackContext context)
    {
        _secondaryToggle = !_secondaryToggle;
        if (_weaponSlot == null) return;
        var slot = _weaponSlot;
        // from the stored resting place, so presses during a running tween never leave the slot lower
        slot.TweenLocalMove(_slotRestPosition - new Vector3(0f, SLOT_DROP, 0f), SLOT_TWEEN_DURATION).OnComplete(() =>
        {
            if (IsDestroyed) return;
            if (IsDragging) World.Routines.Kill(_dragRoutine!);
            _weapon?.Despawn();
            _weapon = null;
            SpawnWeapon();
            slot.LocalPosition = _slotRestPosition;
        });
    }

    private void OnTogglePrecision(CallbackContext context)
    {
        if (_togglePrecision) (_helpOnX, _helpOnY, _helpOnZ) = (_originalPrecision.X, _originalPrecision.Y, _originalPrecision.Z);
        else _helpOnX = _helpOnY = _helpOnZ = 1f;
        _togglePrecision = !_togglePrecision;
    }
}
