/*
 * Awake caches the Light on this object, then Update counts down to each new target and closes
 * part of the gap every frame.
 */
using Engine.Rendering;
using Engine;

namespace Game.Components;

/// <summary>Makes a torch's light waver: its intensity eases towards a new random level several times a second.</summary>
public sealed class TorchFlicker : Component
{
    private const float RETARGET_INTERVAL = 0.09f;

    internal float _baseIntensity = 1.6f;
    internal float _variation = 0.25f;

    private Light? _light;
    private float _target;
    /// <summary>
    /// Starts at zero, so the first update already picks a random target.
    /// </summary>
    private float _untilRetarget;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _target = _baseIntensity;
    }

    protected override void Update()
    {
        if (_light == null) return;
        _untilRetarget -= World.Time.DeltaTime;
        if (_untilRetarget <= 0f)
        {
            _untilRetarget = RETARGET_INTERVAL;
            // With the defaults, between 1.2 and 2.0.
            _target = _baseIntensity * World.CosmeticRandom.Range(1f - _variation, 1f + _variation);
        }
        // At 60 frames a second this is 0.2; the cap stops a long frame overshooting the target.
        var blend = Math.Clamp(World.Time.DeltaTime * 12f, 0f, 1f);
        _light.Intensity += (_target - _light.Intensity) * blend;
    }
}
