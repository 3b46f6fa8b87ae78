using System.Numerics;

namespace Game.Code.Gameplay;

/// <summary>Tuning of one hand's drag and throw, authored with the hand. A new record carries the thrower's general
/// defaults; a hand authors its own values over them.</summary>
public sealed record ThrowSettings
{
    // Input
    internal float _minimumDot = 0.2f;
    internal Vector2 _pointerInfluence = new(0.8f, 0.2f);

    // Helper
    internal float _helpOnX = 0.5f;
    internal float _helpOnY = 0.5f;
    internal float _helpOnZ = 0.5f;

    // Throw
    internal float _followSpeed = 50f;
    internal float _forceMultiplier = 0.5f;
    internal float _heightMultiplier = 0.5f;
    internal float _toqueMultiplier = 2f;
    internal float _curveInfluence = 5f;
    internal float _minimumForce = 1f;

    // Bezier
    internal int _points = 10;
    internal float _interval = 0.2f;

    /// <summary>A release throws only if its flick's direction, against the screen's up, has a dot product above this.</summary>
    public float MinimumDot => _minimumDot;

    /// <summary>Weight of the flick's direction (x sideways, y upwards) before it is added to the hand's forward.</summary>
    public Vector2 PointerInfluence => _pointerInfluence;

    /// <summary>Per-axis share by which the aim help moves a throw's end towards the nearest monster.</summary>
    public Vector3 Help => new(_helpOnX, _helpOnY, _helpOnZ);

    /// <summary>How fast a dragged weapon follows the pointer (a share of the way per second).</summary>
    public float FollowSpeed => _followSpeed;

    /// <summary>World units of throw force per unit of the flick's measured movement.</summary>
    public float ForceMultiplier => _forceMultiplier;

    /// <summary>Height of the curve's control point per unit of throw force.</summary>
    public float HeightMultiplier => _heightMultiplier;

    /// <summary>Strength of the spin the pointer's movement gives a dragged weapon.</summary>
    public float ToqueMultiplier => _toqueMultiplier;

    /// <summary>How far aside, in world units, a charged throw's end moves.</summary>
    public float CurveInfluence => _curveInfluence;

    /// <summary>A release throws only with a force above this.</summary>
    public float MinimumForce => _minimumForce;

    /// <summary>Path sampling: with <see cref="Interval"/>, how many points the path gets (see <see cref="ThrowRule.Sample"/>).</summary>
    public int Points => _points;

    public float Interval => _interval;
}
