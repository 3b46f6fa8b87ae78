using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>A faint mark on the floor where its hand's dragged weapon would land if let go now, and a word on the
/// monster part the throw would meet first ("HEAD", "BODY", "LEGS", "SHIELD"; no word when it would meet none);
/// hidden while nothing is dragged or a release would not throw. A player learns from it how a flick carries and
/// where on a monster it goes.</summary>
public sealed class LandingMark : Component
{
    public const string HEAD_TEXT = "HEAD";
    public const string BODY_TEXT = "BODY";
    public const string LEGS_TEXT = "LEGS";
    public const string SHIELD_TEXT = "SHIELD";

    // just above the floor, so the floor does not hide it
    private const float LIFT = 0.01f;
    // the word stands a little in front of the part, towards the eyes, so the part does not hide it
    private const float TOWARDS_CAMERA = 0.35f;

    internal WeaponThrower? _thrower;
    internal GameObject? _mark;
    internal Text? _partLabel;

    private readonly List<Vector3> _path = new();

    /// <summary>The word shown on the part the throw would meet; empty while there is none.</summary>
    public string PartShown => _partLabel is { GameObject.ActiveSelf: true } label ? label.Content : "";

    protected override void Start()
    {
        _mark?.SetActive(false);
        _partLabel?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_mark == null || _thrower == null) return;
        var release = default(ThrowRelease);
        var shown = !_thrower.IsDestroyed && _thrower.IsActiveAndEnabled && _thrower.TryGetRelease(out release);
        _mark.SetActive(shown);
        if (!shown)
        {
            _partLabel?.GameObject.SetActive(false);
            return;
        }
        // the hand's own rule, so the mark is where the weapon would come down
        var path = ThrowRule.Plan(release, _thrower.Settings, _thrower.AimHelp);
        _mark.Transform.Position = path.End + new Vector3(0f, LIFT, 0f);
        ShowPart(path);
    }

    private void ShowPart(ThrowPath path)
    {
        if (_partLabel == null) return;
        ThrowRule.Sample(path, _thrower!.Settings, _path);
        var met = FirstMet(out var point);
        var word = met == null ? null : WordFor(met);
        _partLabel.GameObject.SetActive(word != null);
        if (word == null) return;
        _partLabel.Content = word;
        _partLabel.Transform.Position = TowardsCamera(point);
    }

    /// <summary>The first collider the sampled flight meets, a wall, the floor or a monster part.</summary>
    private Collider? FirstMet(out Vector3 point)
    {
        point = default;
        var mask = Layer.Default.ToMask() | Layer.Floor.ToMask() | Layer.Monster.ToMask();
        var physics = World.Physics();
        for (var i = 1; i < _path.Count; i++)
        {
            var step = _path[i] - _path[i - 1];
            var length = step.Length();
            if (length <= 1e-5f) continue;
            if (!physics.Raycast(_path[i - 1], step / length, out var hit, length, mask)) continue;
            point = hit.Point;
            return hit.Collider;
        }
        return null;
    }

    /// <summary>What the part says it is, as the monster's look shows it; none for anything but a live monster's part.</summary>
    private static string? WordFor(Collider collider)
    {
        if (collider.GameObject.Layer != Layer.Monster) return null;
        if (collider.GetComponentInParent<Monster>() is not { IsAlive: true }) return null;
        var multiplier = collider.GetComponent<DamageMultiplier>()?.Amount ?? 1f;
        if (multiplier <= 0f) return SHIELD_TEXT;
        if (multiplier > 1f) return HEAD_TEXT;
        return collider.GameObject.Name.StartsWith("Leg", StringComparison.Ordinal) ? LEGS_TEXT : BODY_TEXT;
    }

    private Vector3 TowardsCamera(Vector3 point)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        if (camera == null) return point;
        var toCamera = camera.Transform.Position - point;
        var distance = toCamera.Length();
        return distance < 1e-4f ? point : point + toCamera / distance * MathF.Min(TOWARDS_CAMERA, distance * 0.25f);
    }

    protected override void OnDisable()
    {
        _mark?.SetActive(false);
        _partLabel?.GameObject.SetActive(false);
    }
}
