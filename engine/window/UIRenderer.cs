using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Image = Engine.UI.Image;
using Text = Engine.UI.Text;

namespace Engine.Window;

/// <summary>The 2D pass: world-space canvases as camera-facing cards (far ones first), then the overlay canvases by
/// sorting order. Elements are drawn in hierarchy order, faded by the canvas groups above them.</summary>
internal sealed unsafe class UIRenderer
{
    private readonly GpuResources _resources;
    private readonly List<Canvas> _overlay = new();
    private readonly List<(float Depth, Canvas Canvas)> _worldSpace = new();
    private readonly ConditionalWeakTable<Text, Utf8Text> _utf8 = new();
    private int _screenHeight;
    private Camera? _camera;

    public UIRenderer(GpuResources resources) => _resources = resources;

    public void Draw(World world, Camera? camera)
    {
        _screenHeight = world.Screen.Height;
        _camera = camera;
        _overlay.Clear();
        _worldSpace.Clear();
        foreach (var canvas in RenderRegistry.Of(world).Canvases)
        {
            if (canvas.IsDestroyed || !canvas.IsRoot) continue;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) _overlay.Add(canvas);
            else if (camera != null) _worldSpace.Add((camera.WorldToScreenPoint(canvas.Transform.Position).Z, canvas));
        }
        StableSort.Sort(_worldSpace, static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, canvas) in _worldSpace) Walk(canvas.GameObject, 1f, worldSpace: true);
        StableSort.Sort(_overlay, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var canvas in _overlay)
        {
            canvas.SyncToScreen();
            Walk(canvas.GameObject, 1f, worldSpace: false);
        }
    }

    private void Walk(GameObject go, float alpha, bool worldSpace)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic && ScreenRect(graphic.Rect, worldSpace, out var rect, out var scale))
        {
            switch (graphic)
            {
                case Image image: DrawImage(image, rect, alpha); break;
                case Text text: DrawText(text, rect, scale, alpha); break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, alpha, worldSpace);
    }

    /// <summary>The element's rectangle in raylib's y-down pixels, and how many pixels one canvas unit covers.</summary>
    private bool ScreenRect(RectTransform element, bool worldSpace, out Rectangle rect, out float scale)
    {
        var (min, max) = element.WorldCorners;
        if (!worldSpace)
        {
            rect = new Rectangle(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
            scale = element.Transform.LossyScale.Y;
            return true;
        }
        rect = default;
        scale = 0f;
        if (_camera == null) return false;
        var centre = _camera.WorldToScreenPoint((min + max) * 0.5f);
        if (centre.Z <= _camera.NearClipPlane) return false;
        var pixelsPerUnit = _camera.PixelsPerUnitAt(centre.Z);
        var lossy = element.Transform.LossyScale;
        var size = element.Size * new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)) * pixelsPerUnit;
        rect = new Rectangle(centre.X - size.X / 2f, _screenHeight - centre.Y - size.Y / 2f, size.X, size.Y);
        scale = MathF.Abs(lossy.Y) * pixelsPerUnit;
        return true;
    }

    private void DrawImage(Image image, Rectangle rect, float alpha)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = Mirror.ToRaylib(image.DrawnColor, alpha);
        if (image.TexturePath is { } path && _resources.Texture(path) is { } texture)
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, tint);
        else Raylib.DrawRectangleRec(rect, tint);
    }

    private void DrawText(Text text, Rectangle rect, float scale, float alpha)
    {
        if (text.Content.Length == 0) return;
        var size = (int)MathF.Round(text.FontSize * scale);
        if (size < 1) return;
        var utf8 = _utf8.GetValue(text, static _ => new Utf8Text());
        var bytes = utf8.For(text.Content);
        fixed (byte* p = bytes)
        {
            var width = Raylib.MeasureText((sbyte*)p, size);
            var x = text.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var y = rect.Y + (rect.Height - size) / 2f;
            Raylib.DrawText((sbyte*)p, (int)MathF.Round(x), (int)MathF.Round(y), size, Mirror.ToRaylib(text.DrawnColor, alpha));
        }
    }

    /// <summary>A text's content as zero-terminated UTF-8, encoded again only when the content changes.</summary>
    private sealed class Utf8Text
    {
        private string? _source;
        private byte[] _bytes = [0];

        public byte[] For(string content)
        {
            if (ReferenceEquals(content, _source)) return _bytes;
            _source = content;
            var length = Encoding.UTF8.GetByteCount(content);
            if (_bytes.Length < length + 1) _bytes = new byte[length + 1];
            Encoding.UTF8.GetBytes(content, _bytes);
            _bytes[length] = 0;
            return _bytes;
        }
    }
}
