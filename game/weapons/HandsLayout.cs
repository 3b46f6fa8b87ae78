using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine;
using Game.Code.Gameplay;
using Game.Code;

namespace Game.Components;

/// <summary>Keeps both hands and the weapons in them on screen whatever the window's shape. The hands are built for a
/// wide view; in a narrower one, which sees less to either side at the same height, they move in towards the middle
/// and, when even side by side they would not fit, back along their line of sight, so they look smaller and stay at
/// the same height on screen. Each hand's drag area goes along, so a press on the hand still lands on it.</summary>
/// <remarks>Sits on the camera target, which the hands and drag areas hang under; the camera looks from the target's
/// origin along its forward axis, so the frustum at a hand's depth is the target's. The hands' authored places are
/// taken as they are at start: where they fit (16:9 and wider) they are left exactly there.</remarks>
[ExecutionOrder(-100)]
public sealed class HandsLayout : Component
{
    /// <summary>How far a hand with any weapon of either set reaches from its slot's centre on screen, in units at the
    /// hand's own depth: towards the screen's edge (the axe's head of the right hand) and towards the middle (the
    /// sleeve, which slants inwards; measured near the middle of the view, where a narrow window brings the hands and
    /// the sleeve is seen less from the side than in a wide view's corners).</summary>
    internal const float OUTER_REACH = 0.22f;
    internal const float INNER_REACH = 0.2f;

    /// <summary>Room kept free to the screen's edge and between the two hands, in units at the hands' authored depth.</summary>
    internal const float EDGE_MARGIN = 0.02f;
    internal const float MIDDLE_GAP = 0.02f;

    /// <summary>The farthest the hands go back: windows narrower than about 2:5 cut them rather than shrink them further.</summary>
    internal const float MAX_PUSH_BACK = 1.5f;

    internal WeaponThrower[] _hands = [];

    private Vector3[] _handRest = [];
    private Vector3[] _areaRest = [];
    private Vector3[] _areaScale = [];
    private int _laidWidth = -1;
    private int _laidHeight = -1;
    private float _laidFieldOfView = -1f;

    protected override void Start()
    {
        _handRest = new Vector3[_hands.Length];
        _areaRest = new Vector3[_hands.Length];
        _areaScale = new Vector3[_hands.Length];
        for (var i = 0; i < _hands.Length; i++)
        {
            _handRest[i] = _hands[i].Transform.LocalPosition;
            if (_hands[i]._pointerCollider is { } area)
            {
                _areaRest[i] = area.Transform.LocalPosition;
                _areaScale[i] = area.Transform.LocalScale;
            }
        }
        Arrange();
    }

    // before the frame's other updates, so that everything placing or aiming with the hands sees them laid out
    protected override void Update()
    {
        var camera = ViewCamera();
        if (camera == null) return;
        if (World.Screen.Width != _laidWidth || World.Screen.Height != _laidHeight || camera.FieldOfView != _laidFieldOfView) Arrange();
    }

    private Camera? ViewCamera() => CameraManager.Of(World)?.Main ?? Camera.Main(World);

    /// <summary>Places the hands and their drag areas for the current window now.</summary>
    public void Arrange()
    {
        var camera = ViewCamera();
        if (camera == null) return;
        _laidWidth = World.Screen.Width;
        _laidHeight = World.Screen.Height;
        _laidFieldOfView = camera.FieldOfView;
        var tan = MathF.Tan(camera.FieldOfView * Quat.Deg2Rad / 2f);
        for (var i = 0; i < _hands.Length; i++)
        {
            var rest = _handRest[i];
            // half the view's width at the hand's authored depth, in the same units as its reach
            var halfWidth = rest.Z * tan * camera.Aspect;
            // back far enough that the hand, shrunk by as much on screen, fits between the edge and the middle
            var room = halfWidth - EDGE_MARGIN - MIDDLE_GAP;
            var back = room > 0f ? Math.Clamp((OUTER_REACH + INNER_REACH) / room, 1f, MAX_PUSH_BACK) : MAX_PUSH_BACK;
            // where the hand shows, as seen at its authored depth: its own place, or as far out as its reach allows
            var across = MathF.Min(MathF.Abs(rest.X), halfWidth - EDGE_MARGIN - OUTER_REACH / back);
            var seen = new Vector3(MathF.CopySign(MathF.Max(across, 0f), rest.X), rest.Y, rest.Z);
            _hands[i].Transform.LocalPosition = seen * back;

            if (_hands[i]._pointerCollider is not { } area) continue;
            // back by as much, so it stays in front of its hand and covers the same part of the screen
            area.Transform.LocalPosition = _areaRest[i] * back;
            area.Transform.LocalScale = _areaScale[i] * back;
        }
    }
}
