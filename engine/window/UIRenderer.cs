using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Text = Engine.UI.Text;

namespace Engine.Window;

/// <summary>The 2D pass over the finished 3D view: the overlay canvases by sorting order, their elements in hierarchy
/// order, faded by the canvas groups above them. World-space canvases belong to the 3D pass.</summary>
internal sealed unsafe class UIRenderer
{
    private readonly GpuResources _resources;
    private readonly List<Canvas> _overlay = new();
    private readonly ConditionalWeakTable<Text, Utf8Text> _utf8 = new();
    private int _screenHeight;
    private float _textScale = 1f;
    private bool _highContrast;
    // grown texts of one size in boxes of one width beside each other (the labels of a screen's rows, of a row of
    // buttons) grow alike, as far as the tightest
    private readonly Dictionary<(Transform Parent, int Size, int Width), int> _grown = new();

    public UIRenderer(GpuResources resources) => _resources = resources;

    public void Draw(World world)
    {
        _screenHeight = world.Screen.Height;
        _textScale = TextSizing.Of(world).Scale;
        _highContrast = TextContrast.Of(world).High;
        _overlay.Clear();
        foreach (var canvas in RenderRegistry.Of(world).Canvases)
            if (!canvas.IsDestroyed && canvas.IsRoot && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) _overlay.Add(canvas);
        StableSort.Sort(_overlay, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var canvas in _overlay)
        {
            canvas.SyncToScreen();
            _grown.Clear();
            if (_textScale > 1f) Grow(canvas.GameObject);
            Walk(canvas.GameObject, 1f);
        }
    }

    private void Walk(GameObject go, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        // Fades multiply down the tree: a 0.5 group inside a 0.5 group draws at 0.25. Near zero
        // the whole subtree is skipped, whereas a disabled graphic hides only itself and its
        // children are still walked.
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            var (rect, scale) = ScreenRect(graphic.Rect);
            switch (graphic)
            {
                case Image image: DrawImage(image, rect, alpha); break;
                case Text text: DrawText(text, rect, scale, alpha); break;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, alpha);
    }

    /// <summary>The element's rectangle in raylib's y-down pixels, and how many pixels one canvas unit covers.</summary>
    private (Rectangle Rect, float Scale) ScreenRect(RectTransform element)
    {
        var (min, max) = element.WorldCorners;
        // The top edge comes from max.Y because y flips: on a 600-pixel screen, corners at y 450
        // and 500 give a top of 100 and a height of 50.
        return (new Rectangle(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y), element.Transform.LossyScale.Y);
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
            if (_textScale > 1f && GroupOf(text) is { } group && _grown.TryGetValue((group, size, (int)rect.Width), out var grown)) size = grown;
            var width = Raylib.MeasureText((sbyte*)p, size);
            var x = text.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            var y = rect.Y + (rect.Height - size) / 2f;
            var color = text.DrawnColor;
            if (_highContrast)
            {
                var margin = MathF.Ceiling(size * TextContrast.PlateMargin);
                Raylib.DrawRectangleRec(new Rectangle(x - margin, y - margin, width + 2f * margin, size + 2f * margin),
                    Mirror.ToRaylib(new Engine.Rendering.Color(0f, 0f, 0f, 1f), alpha));
                color = new Engine.Rendering.Color(color.R, color.G, color.B, 1f);
            }
            Raylib.DrawText((sbyte*)p, (int)MathF.Round(x), (int)MathF.Round(y), size, Mirror.ToRaylib(color, alpha));
        }
    }

    /// <summary>How large each group of texts of one authored size under one parent may grow: the smallest size that
    /// every one of them fits at.</summary>
    private void Grow(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Graphic>() is Text { IsActiveAndEnabled: true, Content.Length: > 0 } text && GroupOf(text) is { } parent)
        {
            var (rect, scale) = ScreenRect(text.Rect);
            var size = (int)MathF.Round(text.FontSize * scale);
            if (size >= 1)
            {
                var bytes = _utf8.GetValue(text, static _ => new Utf8Text()).For(text.Content);
                var fitted = Fitted(bytes, size, rect.Width, rect.Height);
                var key = (parent, size, (int)rect.Width);
                _grown[key] = _grown.TryGetValue(key, out var other) ? Math.Min(other, fitted) : fitted;
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Grow(t.GetChild(i).GameObject);
    }

    /// <summary>The texts grown alike: those under one parent, a button's label with the labels of the buttons beside it.</summary>
    private static Transform? GroupOf(Text text) =>
        text.Transform.Parent is { } parent && parent.GameObject.GetComponent<Button>() != null ? parent.Parent ?? parent : text.Transform.Parent;

    private int Fitted(byte[] bytes, int authored, float boxWidth, float boxHeight)
    {
        fixed (byte* p = bytes)
        {
            var width = Raylib.MeasureText((sbyte*)p, authored);
            var size = Math.Max((int)MathF.Floor(TextSizing.Fit(authored, _textScale, width, boxWidth, boxHeight)), authored);
            // the font's spacing does not grow quite in step with its height
            while (size > authored && Raylib.MeasureText((sbyte*)p, size) > boxWidth * TextSizing.Fill) size--;
            return size;
        }
    }

    /// <summary>A text's content as zero-terminated UTF-8, encoded again only when the content changes.</summary>
    private sealed class Utf8Text
    {
        private string? _source;
        private byte[] _bytes = [0];

        public byte[] For(string content)
        {
            // Comparing references avoids scanning the text each frame; an equal string in another
            // object merely gets encoded again.
            if (ReferenceEquals(content, _source)) return _bytes;
            _source = content;
            var length = Encoding.UTF8.GetByteCount(content);
            // The buffer only grows, so the terminator must be rewritten: "abc" after "hello"
            // leaves a, b, c, 0, o, 0, and raylib stops at the first zero.
            if (_bytes.Length < length + 1) _bytes = new byte[length + 1];
            Encoding.UTF8.GetBytes(content, _bytes);
            _bytes[length] = 0;
            return _bytes;
        }
    }
}
