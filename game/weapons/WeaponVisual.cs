using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>The look of a weapon: its entrance into the hand, the spinning charged effect while it is charged in the
/// hand, and the trail of its flight.</summary>
/// <remarks>The charged visual's holder stays under the weapon (a pooled weapon outlives the scene its copies are
/// shown in) and is turned back every frame instead, so it does not turn with the weapon.</remarks>
public sealed class WeaponVisual : Component
{
    private const float ENTRANCE_DURATION = 0.2f;
    private const float SPIN_DEGREES_PER_RADIAN = 0.8f;

    internal Weapon? _weapon;
    internal Transform? _rotationContainer;
    internal Transform? _rotationVisual;
    internal ParticleSystem? _rotationParticleSystem;
    internal ParticleSystem? _vfxTrail;
    internal bool _isScaleEntrance;

    private Quaternion _containerRotation = Quaternion.Identity;
    private Vector3 _restPosition;
    // made once: a pooled weapon subscribes again on every spawn
    private Action? _startChargedEffect;
    private Action? _stopChargedEffect;
    private WeaponCollisionDelegate? _onWeaponCollision;

    protected override void Awake()
    {
        // the authored place: a copy parked in the middle of its entrance must not start its next one from there
        _restPosition = Transform.LocalPosition;
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
        BindWhileEnabled(Subscribe, Unsubscribe);
    }

    protected override void Start() => StopChargedEffect();

    protected override void OnEnable()
    {
        StopTrail();
        if (_isScaleEntrance)
        {
            Transform.LocalScale = Vector3.Zero;
            Transform.TweenScale(Vector3.One, ENTRANCE_DURATION).SetEase(Ease.OutQuint).SetId(this).SetRecyclable();
        }
        else
        {
            Transform.LocalPosition = _restPosition + new Vector3(0f, -1f, 0f);
            Transform.TweenLocalMove(_restPosition, ENTRANCE_DURATION).SetEase(Ease.OutBack).SetId(this).SetRecyclable();
        }
    }

    protected override void OnDisable()
    {
        // a parked copy is only deactivated: its entrance would go on moving it
        World.Tweens.Kill(this);
        StopTrail();
        _vfxTrail?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_rotationVisual == null || _rotationContainer == null || _weapon == null || !_rotationVisual.GameObject.ActiveSelf) return;
        _rotationContainer.Rotation = _containerRotation;
        var omega = _weapon.Rigidbody.AngularVelocity;
        var degrees = omega.Length() * Sign(omega.X) * Sign(omega.Z) * SPIN_DEGREES_PER_RADIAN;
        _rotationVisual.LocalRotation *= Quat.AngleAxis(degrees, Vector3.UnitZ);
    }

    private static float Sign(float v) => v >= 0f ? 1f : -1f;

    private void Subscribe()
    {
        if (_weapon == null) return;
        _weapon.OnCharged += _startChargedEffect ??= StartChargedEffect;
        _weapon.OnDischarged += _stopChargedEffect ??= StopChargedEffect;
        _weapon.OnCollision += _onWeaponCollision ??= OnWeaponCollision;
    }

    private void Unsubscribe()
    {
        if (_weapon == null) return;
        _weapon.OnCharged -= _startChargedEffect;
        _weapon.OnDischarged -= _stopChargedEffect;
        _weapon.OnCollision -= _onWeaponCollision;
    }

    private void OnWeaponThrown(OnWeaponThrown e)
    {
        if (e.Weapon != _weapon) return;
        StartTrail();
        StopChargedEffect();
    }

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster) => StopTrail();

    private void StartChargedEffect()
    {
        if (_rotationVisual != null)
        {
            _rotationVisual.GameObject.SetActive(true);
            var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
            if (camera != null) _containerRotation = Quat.LookRotation(camera.Transform.Forward, Vector3.UnitY);
            if (_rotationContainer != null) _rotationContainer.Rotation = _containerRotation;
        }
        _rotationParticleSystem?.Play();
    }

    private void StopChargedEffect()
    {
        _rotationVisual?.GameObject.SetActive(false);
        _rotationParticleSystem?.Stop();
    }

    private void StartTrail()
    {
        if (_vfxTrail == null) return;
        _vfxTrail.GameObject.SetActive(true);
        _vfxTrail.Play();
    }

    private void StopTrail() => _vfxTrail?.Stop();
}
