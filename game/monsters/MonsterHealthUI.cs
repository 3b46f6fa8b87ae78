using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Rendering;
using Engine.UI;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>The small health bar over a monster: invisible until the combat starts, then it pops up, drops and shakes
/// with every hit and is gone at death.</summary>
/// <remarks>Sits on the slider of a world-space canvas whose parent, the holder, leaves the monster when first
/// enabled: the bar then stands where the monster was placed and is not switched off with it. Once the monster fights,
/// the bar follows it as it moves (a flyer's flight, a shield-bearer's step aside), but not its leap, which goes to the
/// camera and back. A bar that would cover the bar of a monster already
/// fighting, as seen from the camera, rises above it when its fight starts, and a following bar again as it moves, so
/// the bars of monsters side by side stay apart.</remarks>
public sealed class MonsterHealthUI : Component
{
    private const float PLACE_DELAY = 0.01f;
    private const float POP_DELAY = 0.2f;
    private const float POP_DURATION = 0.4f;
    private const float SHAKE_DURATION = 0.4f;
    private const float SHAKE_PER_DAMAGE = 2f;
    private const int SHAKE_VIBRATO = 50;
    private const float SHAKE_RANDOMNESS = 90f;
    // world units a bar rises at a time to clear another, and how often at most
    private const float LIFT_STEP = 0.14f;
    private const int MOST_LIFTS = 4;
    // screen pixels kept between two bars
    private const float BAR_MARGIN = 2f;

    private Monster? _monster;
    private Slider? _slider;
    private Vector3 _placed;
    private bool _fighting;
    private Transform? _holder;
    // where the monster stood when the bar last followed it
    private Vector3 _followed;
    // the bars there were when the fight started, which a following bar keeps clear of
    private List<MonsterHealthUI>? _fight;
    // the handlers, made once: the bar subscribes on every enable and lets go on every disable
    private MonsterHitDelegate? _onHit;
    private Action<Monster>? _onDeath;
    private Action? _onStartedCombat;
    private RectTransform? _rect;
    private Billboard? _billboard;
    // the screen box and what it was worked out from: every following bar tests every other bar each frame it moves,
    // and most of those have moved neither themselves nor under the camera since their box was last taken
    private (Vector2 Middle, Vector2 Half) _box;
    private Camera? _boxCamera;
    private Vector3 _boxAt;
    private float _boxScale;
    private Vector2 _boxSize;
    private Vector3 _boxCameraAt;
    private Quaternion _boxCameraTurn;
    private float _boxFieldOfView;
    private int _boxScreenWidth;
    private int _boxScreenHeight;

    protected override void Awake()
    {
        _monster = GetComponentInParent<Monster>(includeInactive: true);
        _slider = GetComponent<Slider>();
        _rect = GetComponent<RectTransform>();
        _billboard = Transform.Parent?.GameObject.GetComponent<Billboard>();
        _onHit = OnMonsterHit;
        _onDeath = OnMonsterDeath;
        _onStartedCombat = OnStartedCombat;
        Transform.LocalScale = Vector3.Zero;
        if (Transform.Parent != null) _placed = Transform.Parent.LocalPosition;
    }

    /// <summary>Whether this bar shows over a monster in a fight.</summary>
    private bool IsShownInFight => _fighting && GameObject.ActiveInHierarchy && _monster is { IsAlive: true };

    protected override void OnEnable()
    {
        if (_monster == null || _slider == null) return;
        _slider.MaxValue = _monster.Settings.MaxHealth;
        _slider.Value = _slider.MaxValue;
        _fighting = false;
        if (_billboard != null) _billboard.Enabled = true;
        if (Transform.Parent != null) Transform.Parent.LocalPosition = _placed;
        _monster.OnHit += _onHit;
        _monster.OnDeath += _onDeath;
        _monster.OnStartedCombat += _onStartedCombat;

        var holder = _holder = Transform.Parent?.Parent;
        if (holder == null) return;
        holder.SetParent(null, worldPositionStays: true);
        var monster = _monster;
        // by then the spawner has put the monster in its place
        World.Routines.Delay(this, PLACE_DELAY, () =>
        {
            if (EngineObject.Exists(monster)) holder.Position = monster.Transform.Position;
        });
    }

    protected override void OnDisable() => UnsubscribeEvents();

    private void UnsubscribeEvents()
    {
        if (_monster == null) return;
        _monster.OnHit -= _onHit;
        _monster.OnDeath -= _onDeath;
        _monster.OnStartedCombat -= _onStartedCombat;
    }

    private void OnStartedCombat()
    {
        // once a fight, not a frame: the list it makes is no steady-state cost
        _fight = World.FindAll<MonsterHealthUI>();
        if (_holder != null) _followed = _holder.Position;
        RiseClearOfOtherBars(_fight);
        _fighting = true;
        Transform.TweenScale(Vector3.One, POP_DURATION).SetEase(Ease.OutBack).SetDelay(POP_DELAY).SetRecyclable();
    }

    protected override void LateUpdate()
    {
        if (!_fighting || _holder == null || _fight == null || _monster is not { IsAlive: true } monster) return;
        // off the monster layer it is leaping at the camera: the bar waits where the flight left it
        if (monster.GameObject.Layer == Global.Layer.ThrowingWeapon) return;
        var at = monster.Transform.Position;
        if (at == _followed || Transform.Parent is not { } canvas) return;
        _followed = at;
        // the canvas moves, not the holder: the holder keeps the place the monster was put in
        canvas.LocalPosition = _placed;
        canvas.Position += at - _holder.Position;
        RiseClearOfOtherBars(_fight);
    }

    private void RiseClearOfOtherBars(List<MonsterHealthUI> others)
    {
        var canvas = Transform.Parent;
        if (canvas == null || CameraManager.Of(World)?.Main is not { } camera) return;
        for (var lift = 0; lift < MOST_LIFTS; lift++)
        {
            var mine = ScreenBox(camera);
            var clear = true;
            foreach (var other in others)
            {
                if (other == this || !other.IsShownInFight) continue;
                if (!Overlap(mine, other.ScreenBox(camera))) continue;
                clear = false;
                break;
            }
            if (clear) return;
            canvas.Position += new Vector3(0f, LIFT_STEP, 0f);
        }
    }

    /// <summary>Where the bar at its full size shows on screen: its middle and half its width and height, in pixels.</summary>
    private (Vector2 Middle, Vector2 Half) ScreenBox(Camera camera)
    {
        var canvas = Transform.Parent!;
        var sizeDelta = _rect?.SizeDelta ?? Vector2.Zero;
        var scale = canvas.LossyScale.X;
        var middle = canvas.Position;
        var screen = World.Screen;
        var cameraTransform = camera.Transform;
        var cameraAt = cameraTransform.Position;
        var cameraTurn = cameraTransform.Rotation;
        if (camera == _boxCamera && middle == _boxAt && scale == _boxScale && sizeDelta == _boxSize
            && cameraAt == _boxCameraAt && cameraTurn == _boxCameraTurn && camera.FieldOfView == _boxFieldOfView
            && screen.Width == _boxScreenWidth && screen.Height == _boxScreenHeight)
            return _box;
        _box = ProjectedBox(camera, middle, sizeDelta * scale);
        (_boxCamera, _boxAt, _boxScale, _boxSize) = (camera, middle, scale, sizeDelta);
        (_boxCameraAt, _boxCameraTurn, _boxFieldOfView) = (cameraAt, cameraTurn, camera.FieldOfView);
        (_boxScreenWidth, _boxScreenHeight) = (screen.Width, screen.Height);
        return _box;
    }

    private static (Vector2 Middle, Vector2 Half) ProjectedBox(Camera camera, Vector3 middle, Vector2 size)
    {
        var at = camera.WorldToScreenPoint(middle);
        var side = camera.WorldToScreenPoint(middle + camera.Transform.Right * (size.X / 2f));
        var up = camera.WorldToScreenPoint(middle + camera.Transform.Up * (size.Y / 2f));
        var half = new Vector2(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(side.X, side.Y)),
            Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(up.X, up.Y)));
        return (new Vector2(at.X, at.Y), half);
    }

    private static bool Overlap((Vector2 Middle, Vector2 Half) a, (Vector2 Middle, Vector2 Half) b) =>
        MathF.Abs(a.Middle.X - b.Middle.X) < a.Half.X + b.Half.X + BAR_MARGIN
        && MathF.Abs(a.Middle.Y - b.Middle.Y) < a.Half.Y + b.Half.Y + BAR_MARGIN;

    private void OnMonsterHit(Monster monster, float damage, Vector3 position)
    {
        _slider!.Value -= damage;
        Transform.CompleteTweens(withCallbacks: false);
        Transform.TweenShakePosition(SHAKE_DURATION, MathF.Abs(damage) * SHAKE_PER_DAMAGE, SHAKE_VIBRATO, SHAKE_RANDOMNESS,
            fadeOut: true, snapping: false).SetRecyclable();
    }

    private void OnMonsterDeath(Monster monster)
    {
        UnsubscribeEvents();
        GameObject.SetActive(false);
        // the holder outlives the monster, and its canvas would turn to the camera every frame for a bar never shown
        // again; switching the turning off leaves the holder as it stands
        if (_billboard != null) _billboard.Enabled = false;
    }
}
