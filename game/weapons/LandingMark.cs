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
        var destination = Vector3.Zero;
        var shown = !_thrower.IsDestroyed && _thrower.IsActiveAndEnabled && _thrower.TryPlanRelease(out destination);
        _mark.SetActive(shown);
        if (shown) _mark.Transform.Position = destination + new Vector3(0f, LIFT, 0f);
    }

    protected override void OnDisable() => _mark?.SetActive(false);
}
