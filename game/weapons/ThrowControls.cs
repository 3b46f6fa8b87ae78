using Engine;

namespace Game.Code.Gameplay;

/// <summary>How the hands are told to throw in this world. By default a hand is dragged and flicked up; with
/// <see cref="ClickToThrow"/> a press on a hand readies it, a click on a monster or the floor throws it there by the
/// hand's own rule (<see cref="ThrowRule.FlickToward"/>), and holding the charge key spins the readied weapon
/// instead of spinning it with the pointer: for players who cannot make a quick, steady gesture.</summary>
public sealed class ThrowControls
{
    public static ThrowControls Of(World world) => world.GetOrAddService(static _ => new ThrowControls());

    public bool ClickToThrow { get; set; }

    /// <summary>The hands of the scene, so that a press on one of them is never taken by the other as a click to throw at.</summary>
    internal List<WeaponThrower> Hands { get; } = new();
}
