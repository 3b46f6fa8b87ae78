using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where the world's renderers are drawn: at their objects' poses, except that what moved in the last
/// physics step is drawn where it is between steps, by its <see cref="DrawnPoseRule"/>, so that it moves in every frame
/// at any frame rate rather than only in the frames that run a step.</summary>
/// <remarks>Only the drawing reads these poses: game code, physics, contacts, replays and checkpoints keep the exact
/// step poses. Each physics step records every enabled renderer's world pose at its start and at its end; a frame then
/// draws an object at its pose now, less the part of the last step's motion that the frame's time has not reached
/// (<see cref="Time.StepFraction"/>). So motion made in the frame itself (the walk, a tween in frame time, a teleport)
/// shows at once, and motion made in steps is spread over the frames between them. An object re-enabled (a copy from
/// the pool), re-parented or marked with <see cref="Transform.MarkTeleported"/> since the last step began is drawn
/// where it is. Off until a host that draws turns it on.</remarks>
public sealed class DrawnPoses
{
    private readonly World _world;
    private long _step;
    private long _stampAtStepStart;

    internal DrawnPoses(World world) => _world = world;

    /// <summary>Whether steps record poses and drawing uses them; the window host turns it on, headless runs leave it off.</summary>
    public bool Enabled { get; set; }

    internal void BeginStep()
    {
        if (!Enabled) return;
        _step++;
        _stampAtStepStart = _world.TransformChangeStamp;
        var renderers = RenderRegistry.Of(_world).Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            ref var track = ref renderer.Track;
            var t = renderer.Transform;
            track.BeforePosition = t.Position;
            track.BeforeRotation = t.Rotation;
            track.BeganStep = _step;
        }
    }

    internal void EndStep()
    {
        if (!Enabled) return;
        var renderers = RenderRegistry.Of(_world).Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            ref var track = ref renderer.Track;
            var t = renderer.Transform;
            track.AfterPosition = t.Position;
            track.AfterRotation = t.Rotation;
            // enabled during the step: it has no pose of its own from before it
            if (track.BeganStep != _step)
            {
                track.BeforePosition = track.AfterPosition;
                track.BeforeRotation = track.AfterRotation;
                track.BeganStep = _step;
            }
            track.EndedStep = _step;
        }
    }

    /// <summary>The world pose <paramref name="renderer"/> is drawn at this frame (its scale is its object's own).</summary>
    public void PoseOf(MeshRenderer renderer, out Vector3 position, out Quaternion rotation)
    {
        var t = renderer.Transform;
        position = t.Position;
        rotation = t.Rotation;
        if (!Enabled) return;
        ref readonly var track = ref renderer.Track;
        if (track.EndedStep != _step) return;
        var moved = track.AfterPosition - track.BeforePosition;
        var turned = track.AfterRotation != track.BeforeRotation;
        if (moved == Vector3.Zero && !turned) return;
        if (TeleportedSinceStepStart(t)) return;
        var rule = RuleOf(t);
        if (rule == DrawnPoseRule.Latest) return;
        var fraction = _world.Time.StepFraction;
        // interpolated: back by the share of the step the frame has not reached; extrapolated: ahead by the share it has
        var weight = rule == DrawnPoseRule.Extrapolated ? fraction : fraction - 1f;
        position += moved * weight;
        if (!turned) return;
        var delta = track.AfterRotation * Quaternion.Inverse(track.BeforeRotation);
        if (weight < 0f)
        {
            delta = Quaternion.Inverse(delta);
            weight = -weight;
        }
        rotation = Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, delta, weight) * rotation);
    }

    /// <summary>The rule that holds for <paramref name="transform"/>: its own, else its nearest ancestor's.</summary>
    public static DrawnPoseRule RuleOf(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
            if (t.DrawnPose != DrawnPoseRule.Inherit) return t.DrawnPose;
        return DrawnPoseRule.Interpolated;
    }

    private bool TeleportedSinceStepStart(Transform transform)
    {
        if (_world.LastTeleportStamp <= _stampAtStepStart) return false;
        for (var t = transform; t != null; t = t.Parent)
            if (t.TeleportStamp > _stampAtStepStart) return true;
        return false;
    }
}
