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
    private const float SLOT_DROP = 1f;
    private const float SLOT_TWEEN_DURATION = 0.2f;
    /// <summary>How far a readied weapon rises out of the hand, so the player sees which hand will throw.</summary>
    private const float READY_LIFT = 0.06f;
    private const float FAR = float.MaxValue;
    /// <summary>How near a press must come to a hand's weapon on screen to press that hand, in shares of the screen's height.</summary>
    private const float HAND_REACH = 0.14f;

    // Input
    internal bool _startDisabled = true;

    // Input, Helper, Throw and the path's sampling: the hand's tuning
    internal ThrowSettings _throwSettings = new();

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

    // Death
    internal Vector3 _deathForce;
    internal Vector3 _deathTorque;

    private Weapon? _weapon;
    private bool _secondaryToggle;
    private Routine? _dragRoutine;
    private DelayedCall? _respawnRoutine;
    private bool _togglePrecision;
    private bool _combatRunning;
    private Vector3 _slotRestPosition;
    private WeaponDrag? _drag;
    private ThrowAimHelp? _aimHelp;
    private Routine? _readyRoutine;
    // reused from throw to throw: the flight takes its points from here
    private readonly List<Vector3> _path = new();

    /// <summary>The weapon in this hand; none between a throw and the next spawn.</summary>
    public Weapon? Weapon => _weapon;

    public bool IsDragging => _dragRoutine is { IsRunning: true };

    /// <summary>Click to throw: this hand was pressed and throws at the next click on a monster or the floor.</summary>
    public bool IsReady => _readyRoutine is { IsRunning: true };

    /// <summary>Whether new weapons come from the secondary set.</summary>
    public bool SecondarySet => _secondaryToggle;

    public bool PrecisionAim => _togglePrecision;

    /// <summary>A spawn after a throw is still waiting for its interval.</summary>
    internal bool RespawnPending => _respawnRoutine is { IsPending: true };

    /// <summary>Throw force of a release now: the flick's averaged movement (<see cref="Input.AverageFlickDelta"/>, the
    /// same at any frame rate and window size), scaled.</summary>
    public float ThrowForce => ThrowRule.Force(Input.Of(World)!.AverageFlickDelta, _throwSettings);

    /// <summary>This hand's tuning.</summary>
    public ThrowSettings Settings => _throwSettings;

    /// <summary>The scene as this hand's throw rule sees it.</summary>
    internal ThrowAimHelp AimHelp => _aimHelp ??= new ThrowAimHelp(World);

    /// <summary>The aim help a release gets now, precision aim included.</summary>
    internal Vector3 Help => ThrowRule.Help(_throwSettings, _togglePrecision);

    private WeaponDrag Drag => _drag ??= new WeaponDrag(this);

    protected override void Awake()
    {
        if (_weaponSlot != null) _slotRestPosition = _weaponSlot.LocalPosition;
        EventManager.Of(World).AddListener<OnCombatStarted>(OnPlayerCombat);
        EventManager.Of(World).AddListener<OnCombatEnded>(OnCombatEnded);
        ThrowControls.Of(World).Hands.Add(this);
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
        ThrowControls.Of(World).Hands.Remove(this);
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
        Unready();
        SetDragArea(false);
        if (IsActiveAndEnabled) SpawnWeapon();
    }

    private void OnPlayerDeath(OnPlayerDeath e)
    {
        Enabled = false;
        if (IsReady) World.Routines.Kill(_readyRoutine!);
        // a flick under way when the player dies still throws, as its release would have; a weapon thrown so gets no
        // push, only one still in the hand falls out of it
        if (StopDragging() || _weapon == null || _weapon.IsThrown) return;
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
        if (ThrowControls.Of(World).ClickToThrow)
        {
            OnPointerPressedToClick();
            return;
        }
        if (_weapon == null || IsDragging || !Drag.IsOver(_pointerCollider)) return;
        var rotation = _weaponSlot?.Rotation ?? _weapon.Transform.Rotation;
        _weapon.Transform.SetPositionAndRotation(Drag.Grab(), rotation);
        _dragRoutine = World.Routines.Start(this, Dragging(), segment: UpdateSegment.PhysicsStep);
    }

    private void OnPointerReleased(CallbackContext context) => StopDragging();

    /// <summary>Drops a drag in progress without a throw, whatever the pointer did: the weapon goes back to the hand.
    /// The pause does this, so that a release while paused throws nothing.</summary>
    public void CancelDrag()
    {
        Unready();
        if (!IsDragging) return;
        World.Routines.Kill(_dragRoutine!);
        ResetWeapon();
    }

    private IEnumerator<Wait> Dragging()
    {
        while (_weapon != null)
        {
            Drag.Step(_weapon);
            yield return Wait.Next;
        }
    }

    /// <summary>Where the pointer's ray meets a drag area (see <see cref="WeaponDrag.WorldPosition"/>).</summary>
    internal Vector3 PointerWorldPosition() => Drag.WorldPosition();

    /// <summary>The release the pointer would make if it let go now; false while a release would not throw (or
    /// nothing is dragged). Changes nothing.</summary>
    internal bool TryGetRelease(out ThrowRelease release)
    {
        release = default;
        if (_weapon == null || !IsDragging) return false;
        var flick = Input.Of(World)!.AverageFlickDelta;
        if (!ThrowRule.Throws(flick, _throwSettings)) return false;
        release = ReleaseFrom(Drag.PeekWorldPosition(), flick, _weapon.IsCharged);
        return true;
    }

    /// <summary>A release of this hand from <paramref name="start"/> with measured flick <paramref name="flick"/>.</summary>
    internal ThrowRelease ReleaseFrom(Vector3 start, Vector2 flick, bool charged) =>
        new(start, flick, charged, Transform.Rotation, _togglePrecision);

    /// <summary>Ends this hand's drag and throws the weapon if the release was a brisk upward flick, else puts it back.</summary>
    /// <returns>Whether the weapon was thrown.</returns>
    /// <remarks>A thrown weapon leaves from where the pointer lets go: a weapon trailing the pointer would otherwise
    /// start further back when released in mid-flick than a moment after the pointer stopped.</remarks>
    private bool StopDragging()
    {
        if (_weapon == null || !IsDragging) return false;
        World.Routines.Kill(_dragRoutine!);
        var flick = Input.Of(World)!.AverageFlickDelta;
        if (!ThrowRule.Throws(flick, _throwSettings))
        {
            ResetWeapon();
            return false;
        }
        _weapon.Transform.Position = Drag.WorldPosition();
        ThrowWeapon(flick);
        return true;
    }

    // ---- click to throw --------------------------------------------------------------------------

    /// <summary>A press on this hand readies it (a second press puts it back); while it is ready, a press on the other
    /// hand puts it back and a press anywhere else throws at the monster or the floor under the pointer.</summary>
    private void OnPointerPressedToClick()
    {
        if (_weapon == null || _weapon.IsThrown || _pointerCollider is { Enabled: false }) return;
        if (IsPressed(this))
        {
            if (IsReady) Unready();
            else Ready();
            return;
        }
        if (!IsReady) return;
        foreach (var other in ThrowControls.Of(World).Hands)
        {
            if (other == this || !other.IsActiveAndEnabled || !IsPressed(other)) continue;
            // the other hand is being readied: this one stands down
            Unready();
            return;
        }
        if (!TryPointedPoint(out var point, out var onMonster)) return;
        World.Routines.Kill(_readyRoutine!);
        var start = _weapon.Transform.Position;
        var flick = ThrowRule.FlickToward(ReleaseFrom(start, Vector2.Zero, _weapon.IsCharged), point, _throwSettings);
        // a monster pointed at is the aim help's target, aimed at as precisely as precision aim would: the pointing
        // is the aim, and the curve passes through the very point clicked
        if (onMonster) ThrowWeapon(flick, precise: true, new PointedTarget(point, AimHelp));
        else ThrowWeapon(flick);
    }

    /// <summary>The pointer is on <paramref name="hand"/>'s weapon (or its empty slot) on screen.</summary>
    private bool IsPressed(WeaponThrower hand)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        var input = Input.Of(World);
        if (camera == null || input == null || hand._weaponSlot == null) return false;
        var slot = camera.WorldToScreenPoint(hand._weaponSlot.Position);
        var reach = HAND_REACH * World.Screen.Height;
        return slot.Z > 0f && Vector2.DistanceSquared(new Vector2(slot.X, slot.Y), input.PointerPosition) <= reach * reach;
    }

    private void Ready()
    {
        if (_weapon == null || _weaponSlot == null) return;
        _weapon.Transform.Position = _weaponSlot.Position + Transform.TransformDirection(Vector3.UnitY) * READY_LIFT;
        _readyRoutine = World.Routines.Start(this, Readied(), segment: UpdateSegment.PhysicsStep);
    }

    private void Unready()
    {
        if (!IsReady) return;
        World.Routines.Kill(_readyRoutine!);
        ResetWeapon();
    }

    /// <summary>While ready, the held charge key spins the weapon as a spin under the pointer would, so it charges by
    /// the weapon's own rule; let go, it slows as a dragged one does.</summary>
    private IEnumerator<Wait> Readied()
    {
        while (_weapon != null)
        {
            if (KeyBindings.Of(World).IsHeld(GameKey.Charge))
                _weapon.Rigidbody.AddTorque(Transform.TransformDirection(Vector3.UnitZ) * _throwSettings.ToqueMultiplier);
            yield return Wait.Next;
        }
    }

    /// <summary>The monster part or the floor under the pointer, the nearer of the two.</summary>
    private bool TryPointedPoint(out Vector3 point, out bool onMonster)
    {
        point = default;
        onMonster = false;
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        var input = Input.Of(World);
        if (camera == null || input == null) return false;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (!World.Physics().Raycast(ray.Origin, ray.Direction, out var hit, FAR, Layer.Monster.ToMask() | Layer.Floor.ToMask())) return false;
        point = hit.Point;
        onMonster = hit.Collider.GameObject.Layer == Layer.Monster;
        return true;
    }

    // ---- the throw -------------------------------------------------------------------------------

    private void ThrowWeapon(Vector2 flick, bool? precise = null, IThrowSurroundings? surroundings = null)
    {
        var weapon = _weapon!;
        var release = ReleaseFrom(weapon.Transform.Position, flick, weapon.IsCharged) with { Precise = precise ?? _togglePrecision };
        var path = ThrowRule.Plan(release, _throwSettings, surroundings ?? AimHelp);
        SetMarker(_start, path.Start);
        SetMarker(_mid, path.Control);
        SetMarker(_end, path.End);

        ThrowRule.Sample(path, _throwSettings, _path);
        weapon.Throw(_path);
        ScheduleRespawn(weapon);
        _weapon = null;
    }

    /// <summary>The scene as a click on a monster shows it to the throw rule: the clicked point is the target, the
    /// floor is the scene's.</summary>
    private sealed class PointedTarget(Vector3 point, IThrowSurroundings scene) : IThrowSurroundings
    {
        public bool TryGetClosestTarget(Vector3 destination, in ThrowRelease release, Vector3 control, out Vector3 target)
        {
            target = point;
            return true;
        }

        public bool TryFindFloor(Vector3 from, Vector3 direction, out Vector3 found) => scene.TryFindFloor(from, direction, out found);
    }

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
            if (IsReady) World.Routines.Kill(_readyRoutine!);
            _weapon?.Despawn();
            _weapon = null;
            SpawnWeapon();
            slot.LocalPosition = _slotRestPosition;
        });
    }

    // the authored help stays in the hand's tuning; with precision aim on, the rule pulls a throw all the way
    private void OnTogglePrecision(CallbackContext context) => _togglePrecision = !_togglePrecision;
}
