/*
 * Supplies the values Weapon reads for damage, charging and flight, and WeaponThrower reads to
 * schedule the next spawn after a throw.
 */
namespace Game.Code.Gameplay;

/// <summary>Tuning of one weapon template, authored with it.</summary>
public sealed class WeaponSettings
{
    // Damage Settings
    internal float _baseDamage;
    internal float _chargedDamageMultiplier;
    /// <summary>
    /// Multiplied directly with the physics world's default maximum angular velocity, so 0.5
    /// charges above half of it.
    /// </summary>
    internal float _chargedAngularSpeedPercentage;

    // Throw Settings
    internal float _flightDuration;
    internal bool _oneTimeUsage;
    /// <summary>
    /// Ignored when _oneTimeUsage is true, as no respawn is scheduled then.
    /// </summary>
    internal float _spawnInterval;

    public float BaseDamage => _baseDamage;
    public float ChargedDamageMultiplier => _chargedDamageMultiplier;
    public float ChargedAngularSpeedPercentage => _chargedAngularSpeedPercentage;
    public float FlightDuration => _flightDuration;
    public bool OneTimeUsage => _oneTimeUsage;
    public float SpawnInterval => _spawnInterval;
}
