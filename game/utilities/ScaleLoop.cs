using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Code.Utilities;

/// <summary>Pulses the object's scale between its authored scale plus <see cref="SizeOffset"/> and the authored scale, forever.</summary>
public sealed class ScaleLoop : Component
{
    /// <summary>Scale added at the large end of the pulse.</summary>
    public Vector3 SizeOffset;

    /// <summary>Seconds of one half of the pulse.</summary>
    public float Duration;

    protected override void Start()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale + SizeOffset;
        Transform.TweenScale(scale, Duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
    }
}
