using Engine;

namespace Game.Code.Gameplay.Player;

/// <summary>Hands the player's camera target to the scene's <see cref="CameraManager"/>.</summary>
public sealed class PlayerCamera : Component
{
    internal Transform? _cameraTarget;

    /// <summary>The point at eye height that the first-person camera follows and takes its rotation from.</summary>
    public Transform CameraTarget => _cameraTarget ?? Transform;

    protected override void Start() => CameraManager.Of(World)?.SetupCameras(this);
}
