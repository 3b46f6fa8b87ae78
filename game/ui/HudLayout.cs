using System.Numerics;
using Engine.UI;
using Engine;

namespace Game.Components;

/// <summary>Lays the run's HUD out for the window: BACK in the top-left corner, the hearts in the top-right one with
/// the ruby counter below them, and the progress bar in the middle between the two. The pieces are built for a
/// 720 px high landscape window; they scale with the window's shorter side, as the menu does, and the bar narrows to
/// the room the corners leave it, so in a narrow or portrait window nothing covers anything else.</summary>
/// <remarks>Each piece keeps its authored anchor and size: the layout scales its position from the anchor and the piece
/// itself, so the bar's own width (which the run's progress sets) stays in authored units.</remarks>
public sealed class HudLayout : Component
{
    /// <summary>The window's shorter side at which the HUD shows at its authored size.</summary>
    public const float REFERENCE_SIDE = 720f;

    /// <summary>Room kept between the bar and the corner pieces beside it, in authored units.</summary>
    private const float BAR_GAP = 16f;

    internal RectTransform? _back;
    internal RectTransform? _progressBar;
    internal RectTransform? _hearts;
    internal RectTransform? _rubies;
    internal RectTransform? _score;

    private readonly List<(RectTransform Rect, Vector2 Position)> _authored = new();
    private int _laidWidth = -1;
    private int _laidHeight = -1;

    protected override void Start()
    {
        foreach (var rect in new[] { _back, _progressBar, _hearts, _rubies, _score })
            if (rect != null) _authored.Add((rect, rect.AnchoredPosition));
        Arrange();
    }

    // after the frame's updates, so that a resize seen this frame is drawn laid out
    protected override void LateUpdate()
    {
        if (World.Screen.Width != _laidWidth || World.Screen.Height != _laidHeight) Arrange();
    }

    /// <summary>Places and scales the pieces for the current window now.</summary>
    public void Arrange()
    {
        var screen = World.Screen;
        _laidWidth = screen.Width;
        _laidHeight = screen.Height;
        GetComponent<Canvas>()?.SyncToScreen();
        // screen pixels per authored unit
        var scale = MathF.Max(MathF.Min(screen.Width, screen.Height) / REFERENCE_SIDE, 0.01f);
        foreach (var (rect, position) in _authored)
        {
            rect.AnchoredPosition = position * scale;
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (_progressBar == null) return;

        // centred, so it may take the room between the wider of the two corners and the middle, on both sides
        var corner = MathF.Max(EdgeReach(_back, fromLeft: true), EdgeReach(_hearts, fromLeft: false)) + BAR_GAP * scale;
        var room = MathF.Max(screen.Width - 2f * corner, 0f);
        var width = MathF.Min(_progressBar.Width * scale, room);
        _progressBar.Transform.LocalScale = new Vector3(width / _progressBar.Width, scale, 1f);
    }

    /// <summary>How far a top-corner piece reaches in from its side of the screen, in pixels.</summary>
    private float EdgeReach(RectTransform? rect, bool fromLeft)
    {
        if (rect == null) return 0f;
        var (min, max) = rect.WorldCorners;
        return fromLeft ? max.X : _laidWidth - min.X;
    }
}
