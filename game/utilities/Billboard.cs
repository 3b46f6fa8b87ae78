using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Rendering;

namespace Game.Code.Utilities;

/// <summary>Keeps the object facing the way the main camera faces, so flat sprites and texts read from the camera.</summary>
public sealed class Billboard : Component
{
    protected override void Update()
    {
        var camera = Camera.Main(World);
        if (camera == null) return;
        Transform.Rotation = Quat.LookRotation(camera.Transform.Forward, Vector3.UnitY);
    }
}
