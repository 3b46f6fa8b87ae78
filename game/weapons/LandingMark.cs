using System.Numerics;
using Engine;

namespace Game.Code.Gameplay;

/// <summary>A faint mark on the floor where its hand's dragged weapon would land if let go now; hidden while nothing
/// is dragged or a release would not throw. A player learns from it how a flick carries.</summary>
public sealed class LandingMark : Component
{
    // just above the floor, so the floor does not hide it
    private const float LIFT = 0.01f;

    internal WeaponThrower? _thrower;
    internal GameObject? _mark;

    protected override void Start() => _mark?.SetActive(false);

    protected override void Update()
    {
        if (_mark == null || _thrower == null) return;
        var release = default(ThrowRelease);
        var shown = !_thrower.IsDestroyed && _thrower.IsActiveAndEnabled && _thrower.TryGetRelease(out release);
        _mark.SetActive(shown);
        if (!shown) return;
        // the hand's own rule, so the mark is where the weapon would come down
        var path = ThrowRule.Plan(release, _thrower.Settings, _thrower.AimHelp);
        _mark.Transform.Position = path.End + new Vector3(0f, LIFT, 0f);
    }

    protected override void OnDisable() => _mark?.SetActive(false);
}
