using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The root of a tree of UI elements. Elements are drawn in hierarchy order (later ones on top); overlay
/// canvases are drawn after the world, lower <see cref="SortingOrder"/> first. World-space canvases are drawn with the
/// world, far to near (see <see cref="WorldSpaceDrawList"/>).</summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>The canvas's rectangle (added at creation if missing).</summary>
    public RectTransform Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    private RectTransform? _rect;

    /// <summary>A canvas with no canvas above it; nested canvases are drawn as part of their root.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake()
    {
        _ = Rect;
        SyncToScreen();
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Canvases.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Canvases.Remove(this);

    /// <summary>Makes a root overlay canvas cover the world's screen (position 0, size = screen); other canvases are left alone.</summary>
    public void SyncToScreen()
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !IsRoot) return;
        var rect = Rect;
        // world pose, so that a canvas kept under some manager object still maps its units onto screen pixels
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        if (rect.SizeDelta == size) return;
        rect.SizeDelta = size;
        // element positions are stored relative to the canvas's corner: a resized screen must move them along
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponent<RectTransform>()?.FollowResizedParents();
    }
}
