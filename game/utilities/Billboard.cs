using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Rendering;

namespace Game.Code.Utilities;

/// <summary>Keeps the object facing the way the main camera faces, so flat sprites and texts read from the camera.</summary>
/// <remarks>A crowd carries one per health bar: a frame in which neither the camera nor the billboard's parent turned,
/// and nothing else set its rotation, leaves it as it is.</remarks>
public sealed class Billboard : Component
{
    private RenderRegistry? _registry;
    private Camera? _camera;
    private Quaternion _cameraRotation;
    private Quaternion _parentRotation;
    private Quaternion _localRotation;

    protected override void Update()
    {
        var camera = MainCamera();
        if (camera == null) return;
        var cameraRotation = camera.Transform.Rotation;
        var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
        if (camera == _camera && cameraRotation == _cameraRotation && parentRotation == _parentRotation
            && Transform.LocalRotation == _localRotation)
            return;
        Transform.Rotation = Quat.LookRotation(camera.Transform.Forward, Vector3.UnitY);
        _camera = camera;
        _cameraRotation = cameraRotation;
        _parentRotation = parentRotation;
        _localRotation = Transform.LocalRotation;
    }

    /// <summary>The main camera as <see cref="Camera.Main"/> finds it: nearly always the first enabled one.</summary>
    private Camera? MainCamera()
    {
        var cameras = (_registry ??= RenderRegistry.Of(World)).EnabledCameras;
        if (cameras.Count > 0 && !cameras[0].IsDestroyed) return cameras[0];
        return Camera.Main(World);
    }
}
