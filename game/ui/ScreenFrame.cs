using System.Numerics;
using Engine.UI;
using Engine;

namespace Game.Components;

/// <summary>A frame of fixed size in the middle of an overlay canvas, scaled to fit the window whole, so that what is
/// laid out inside it at that size is fully on screen at any window size. A second size for portrait windows lets a
/// screen arrange itself differently there; <see cref="Arranged"/> tells it which one applies.</summary>
public sealed class ScreenFrame : Component
{
    internal Vector2 _landscapeSize = new(1280f, 720f);

    /// <summary>The frame's size in a window taller than wide; zero to keep the landscape size.</summary>
    internal Vector2 _portraitSize = Vector2.Zero;

    private int _fittedWidth = -1;
    private int _fittedHeight = -1;

    /// <summary>Whether the frame has its portrait size now.</summary>
    public bool IsPortrait { get; private set; }

    /// <summary>Raised after each fit with <see cref="IsPortrait"/>, so the screen can place its elements for it.</summary>
    public event Action<bool>? Arranged;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => Fit();

    // after the frame's updates, so that a resize seen this frame is drawn fitted
    protected override void LateUpdate()
    {
        if (World.Screen.Width != _fittedWidth || World.Screen.Height != _fittedHeight) Fit();
    }

    /// <summary>Sizes, centres and scales the frame for the current window.</summary>
    public void Fit()
    {
        var screen = World.Screen;
        _fittedWidth = screen.Width;
        _fittedHeight = screen.Height;
        GetComponentInParent<Canvas>()?.SyncToScreen();
        IsPortrait = _portraitSize != Vector2.Zero && screen.Height > screen.Width;
        var size = IsPortrait ? _portraitSize : _landscapeSize;
        var scale = MathF.Max(MathF.Min(screen.Width / size.X, screen.Height / size.Y), 0.01f);
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Arranged?.Invoke(IsPortrait);
    }

    /// <summary>An empty frame filling <paramref name="parent"/>'s middle at <paramref name="landscape"/> size.</summary>
    public static ScreenFrame Create(World world, string name, Transform parent, Vector2 landscape, Vector2? portrait = null)
    {
        var rect = UIElements.Rect(world, name, parent, Vector2.Zero, landscape);
        var frame = rect.GameObject.AddComponent<ScreenFrame>();
        frame._landscapeSize = landscape;
        frame._portraitSize = portrait ?? Vector2.Zero;
        frame.Fit();
        return frame;
    }
}
