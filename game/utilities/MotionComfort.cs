using Engine;

namespace Game.Code.Utilities;

/// <summary>Whether the player asked for reduced motion: the camera neither bobs with the walk nor shakes on a hit,
/// and no full-screen flash marks a hit. The setting lives with the desktop settings; the camera effects read it here.</summary>
public sealed class MotionComfort
{
    public bool Reduced { get; set; }

    public static MotionComfort Of(World world) => world.GetOrAddService(static _ => new MotionComfort());
}
