using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scheduling;
using Engine.Tweening;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code;

/// <summary>The game's camera effects on top of the first-person rig: the walk bob of the camera target, the hit
/// shake and blink, and the death fall that turns the view towards the nearest monster. Reduced motion
/// (<see cref="MotionComfort"/>) leaves out the bob, the shake and the blink.</summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public const string LOOK_AT_TAG = "LookAt";

    private const float BOB_HEIGHT = -0.025f;
    private const float BOB_DURATION = 0.2f;
    private const float SHAKE_DURATION = 0.4f;
    private const float BLINK_DURATION = 0.4f;

    internal VirtualCamera? _gameCamera;
    internal CanvasGroup? _hitGroup;
    internal float _startDelay = 0.4f;
    internal float _fallDuration = 1.5f;
    internal float _upOffset = 5f;
    internal float _backwardsDistance = 3f;

    private CameraDriver? _rigDriver;
    private Tween? _walkingTween;
    // the target's height above the player when the cameras were set up: every bob swings down from it
    private float _restingHeight;
    private Transform? _target;

    /// <summary>The engine's main camera, taken before the first frame.</summary>
    public Camera? Main { get; private set; }

    /// <summary>The player's camera target, once the player has announced it.</summary>
    public Transform? Target => _target;

    public void SetupCameras(PlayerCamera player)
    {
        _target = player.CameraTarget;
        _restingHeight = _target.LocalPosition.Y;
        if (_gameCamera == null) return;
        _gameCamera.Follow = _target;
        _gameCamera.LookAt = _target;
    }

    public void Shake(float strength, int vibrato)
    {
        if (Main == null || MotionComfort.Of(World).Reduced) return;
        var driver = _rigDriver;
        if (driver != null) driver.Enabled = false;
        Main.Transform.TweenShakePosition(SHAKE_DURATION, strength, vibrato, 90f, fadeOut: true)
            .OnComplete(() =>
            {
                if (EngineObject.Exists(driver)) driver!.Enabled = true;
            })
            .SetRecyclable();
    }

    public void Blink()
    {
        if (_hitGroup == null || MotionComfort.Of(World).Reduced) return;
        _hitGroup.Alpha = 1f;
        _hitGroup.TweenFade(0f, BLINK_DURATION);
    }

    protected override void Start()
    {
        Main = Camera.Main(World);
        _rigDriver = Main?.GetComponent<CameraDriver>();
    }

    protected override void OnEnable()
    {
        EventManager.Of(World).AddListener<OnPlayerWalkingStateChange>(OnPlayerWalkingStateChange);
        EventManager.Of(World).AddListener<OnPlayerDeath>(OnPlayerDeath);
    }

    protected override void OnDisable()
    {
        EventManager.Of(World).RemoveListener<OnPlayerWalkingStateChange>(OnPlayerWalkingStateChange);
        EventManager.Of(World).RemoveListener<OnPlayerDeath>(OnPlayerDeath);
    }

    private void OnPlayerWalkingStateChange(OnPlayerWalkingStateChange e)
    {
        if (_target == null) return;
        if (e.IsStarting && MotionComfort.Of(World).Reduced)
        {
            // the walk goes on with the view held level
            _walkingTween?.Kill();
            _walkingTween = null;
            World.Tweens.Kill(_target);
            SetLocalHeight(_target, _restingHeight);
        }
        else if (e.IsStarting)
        {
            // a second start (two combats ending close together) must not leave an orphaned bob looping forever
            _walkingTween?.Kill();
            World.Tweens.Kill(_target);
            // only the height moves, in the player's frame: the target rides along with the walking player
            var target = _target;
            SetLocalHeight(target, _restingHeight);
            _walkingTween = World.Tweens.To(() => target.LocalPosition.Y, y => SetLocalHeight(target, y), _restingHeight + BOB_HEIGHT, BOB_DURATION)
                .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetId(target).SetTarget(target.GameObject);
        }
        else if (_walkingTween != null)
        {
            // completing an endless loop does nothing, so the view would rest wherever the bob was and sink a little
            // with every stop: settle it back on its resting height instead
            _walkingTween.Complete();
            _walkingTween.Kill();
            _walkingTween = null;
            var target = _target;
            World.Tweens.To(() => target.LocalPosition.Y, y => SetLocalHeight(target, y), _restingHeight, BOB_DURATION)
                .SetEase(Ease.OutQuad).SetId(target).SetTarget(target.GameObject);
        }
    }

    private void OnPlayerDeath(OnPlayerDeath e)
    {
        if (_target == null) return;
        var target = _target;
        var monster = ClosestMonster(target.Position);

        var p = target.Position;
        var fallTo = new Vector3(p.X, 0f, p.Z) - target.Forward * _backwardsDistance;
        target.TweenMove(fallTo, _fallDuration).SetDelay(_startDelay).SetEase(Ease.InQuad).OnComplete(() =>
        {
            Shake(0.5f, 10);
            World.Routines.KillByTag(LOOK_AT_TAG);
        });

        // without a monster in the scene there is nothing to turn to: the view only falls
        if (monster != null) StartRoutine(LookAtMonster(target, monster), LOOK_AT_TAG);
    }

    private ICameraFocus? ClosestMonster(Vector3 from)
    {
        ICameraFocus? closest = null;
        var best = float.PositiveInfinity;
        foreach (var monster in World.FindAll<ICameraFocus>())
        {
            var d = Vector3.DistanceSquared(monster.Transform.Position, from);
            if (d < best)
            {
                best = d;
                closest = monster;
            }
        }
        return closest;
    }

    private IEnumerator<Wait> LookAtMonster(Transform target, ICameraFocus monster)
    {
        yield return Wait.Seconds(_startDelay);
        if (monster.IsDestroyed || !EngineObject.Exists(target.GameObject)) yield break;
        var lookPoint = monster.Transform.Position + new Vector3(0f, _upOffset, 0f);
        while (EngineObject.Exists(target.GameObject))
        {
            var towards = Quat.LookRotation(lookPoint - target.Position, Vector3.UnitY);
            target.Rotation = Quat.Lerp(target.Rotation, towards, World.Time.DeltaTime);
            yield return Wait.Next;
        }
    }

    private static void SetLocalHeight(Transform target, float y)
    {
        var p = target.LocalPosition;
        p.Y = y;
        target.LocalPosition = p;
    }
}
