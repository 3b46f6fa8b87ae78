namespace Engine.Rendering;

/// <summary>Put on the main camera: after every frame's updates it moves the camera to the active virtual camera.
/// Switch it off (<see cref="Component.Enabled"/> false) to move the camera by other means, such as a shake.</summary>
[ExecutionOrder(10_000)]
public sealed class CameraDriver : Component
{
    /// <summary>The virtual camera applied last frame, or none.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    protected internal override void LateUpdate() => Apply();

    /// <summary>Moves the camera to the active virtual camera now.</summary>
    public void Apply()
    {
        var active = VirtualCameras.Of(World).Active;
        ActiveVirtualCamera = active;
        if (active == null) return;
        Transform.SetPositionAndRotation(active.DesiredPosition, active.DesiredRotation);
        if (active.FieldOfView is { } fov && GetComponent<Camera>() is { } camera) camera.FieldOfView = fov;
    }
}
