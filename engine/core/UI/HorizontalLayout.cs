using System.Numerics;

namespace Engine.UI;

/// <summary>Lines up the active child elements from left to right, centred vertically, after every frame's updates
/// (and whenever <see cref="Arrange"/> is called).</summary>
[ExecutionOrder(9_000)]
public sealed class HorizontalLayout : Component
{
    /// <summary>Gap between two children in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Gap between the rectangle's edges and the first and last child.</summary>
    public float Padding { get; set; }

    public TextAlignment ChildAlignment { get; set; } = TextAlignment.Left;

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now. Destroyed and inactive children take no room.</summary>
    public void Arrange()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var total = 0f;
        var n = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Laid(Transform.GetChild(i)) is not { } r) continue;
            total += r.Width;
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        var width = rect.Width;
        var x = ChildAlignment switch
        {
            TextAlignment.Center => (width - total) / 2f,
            TextAlignment.Right => width - Padding - total,
            _ => Padding,
        };
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Laid(Transform.GetChild(i)) is not { } r) continue;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(x + r.Pivot.X * r.Width, (r.Pivot.Y - 0.5f) * r.Height);
            x += r.Width + Spacing;
        }
    }

    private static RectTransform? Laid(Transform child)
    {
        var go = child.GameObject;
        return go.ActiveSelf && !go.IsDestroyed ? go.GetComponent<RectTransform>() : null;
    }
}
