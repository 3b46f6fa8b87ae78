using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>A camera placement that follows one target and looks at another; the <see cref="CameraDriver"/> on the
/// main camera copies the live virtual camera with the highest priority.</summary>
public sealed class VirtualCamera : Component
{
    internal int ActivationStamp;

    /// <summary>The transform whose position the camera takes (plus <see cref="FollowOffset"/>); none keeps its own.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The transform the camera looks at. When it is the follow target (or sits where the camera is) the camera
    /// takes its rotation instead, which gives a first-person view.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Offset from the follow target, in the target's local axes.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>The driver picks the live virtual camera with the highest priority; ties go to the last enabled.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view given to the main camera, or none to leave it.</summary>
    public float? FieldOfView { get; set; }

    /// <summary>Where the camera should be this frame.</summary>
    public Vector3 DesiredPosition =>
        EngineObject.Exists(Follow?.GameObject) ? Follow!.Position + Vector3.Transform(FollowOffset, Follow.Rotation) : Transform.Position;

    /// <summary>How the camera should be turned this frame, standing at <see cref="DesiredPosition"/>.</summary>
    public Quaternion DesiredRotation
    {
        get
        {
            var position = DesiredPosition;
            if (EngineObject.Exists(LookAt?.GameObject))
            {
                var direction = LookAt!.Position - position;
                if (LookAt == Follow || direction.LengthSquared() < 1e-8f) return LookAt.Rotation;
                return Quat.LookRotation(direction, Vector3.UnitY);
            }
            return EngineObject.Exists(Follow?.GameObject) ? Follow!.Rotation : Transform.Rotation;
        }
    }

    protected internal override void OnEnable()
    {
        var cameras = VirtualCameras.Of(World);
        ActivationStamp = ++cameras.Activations;
        cameras.Live.Add(this);
    }

    protected internal override void OnDisable() => VirtualCameras.Of(World).Live.Remove(this);
}
