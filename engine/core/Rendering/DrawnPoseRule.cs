namespace Engine.Rendering;

/// <summary>Where an object that moves in physics steps is drawn in the frames between them (set on a transform
/// with <see cref="Transform.DrawnPose"/>; it holds for everything below it that sets none of its own).</summary>
public enum DrawnPoseRule
{
    /// <summary>The rule of the nearest ancestor that sets one; <see cref="Interpolated"/> when none does.</summary>
    Inherit,

    /// <summary>Between its poses before and after the last step, by how far the frame's time lies past that step:
    /// smooth at any frame rate, one step behind the simulation.</summary>
    Interpolated,

    /// <summary>Where the last step left it: no lag behind the simulation, but it moves only in frames with a step.</summary>
    Latest,

    /// <summary>Ahead of the last step by the last step's motion, scaled the same way: smooth and never behind, but
    /// overshooting for up to a step when the motion stops or turns.</summary>
    Extrapolated,
}
