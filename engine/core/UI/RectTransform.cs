using System.Numerics;

namespace Engine.UI;

/// <summary>The rectangle of a UI element, laid on its object's transform. Positions are in canvas units (pixels on a
/// screen overlay, where the element's world position is its screen position: origin bottom-left, y up).</summary>
/// <remarks>As in common UI toolkits: the anchors are points of the parent's rectangle (0 to 1 on each axis); equal
/// anchors fix the size, spread anchors stretch it with the parent. <see cref="AnchoredPosition"/> is the pivot's
/// offset from the anchor point; it reads and writes the transform's local position, so transform tweens move UI too.</remarks>
public sealed class RectTransform : Component
{
    // the parent and its size that the local position was laid out for, so a resized parent keeps the anchors' promise
    private RectTransform? _laidParent;
    private Vector2 _laidParentSize;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at its position, 0 to 1 on each axis (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the stretch of the anchors; with equal anchors this is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle of the parent element, or none at the top of a canvas.</summary>
    /// <remarks>Sizes and corners read it up the chain every frame, so it is looked up again only when the parent
    /// changes or the rectangle found is destroyed.</remarks>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (parent != _parentRectOf || _parentRect is { IsDestroyed: true } || (_parentRect == null && parent != null))
            {
                _parentRectOf = parent;
                _parentRect = parent?.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    private Transform? _parentRectOf;
    private RectTransform? _parentRect;

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The pivot's offset from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var reference = AnchorReference();
            Transform.LocalPosition = new Vector3(reference + value, Transform.LocalPosition.Z);
            RecordParentSize();
        }
    }

    protected internal override void Awake() => RecordParentSize();

    /// <summary>The rectangle in the element's own local space: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Bottom-left and top-right world corners (exact unless the element is rotated).</summary>
    public (Vector3 Min, Vector3 Max) WorldCorners
    {
        get
        {
            var (min, size) = LocalRect;
            var a = Transform.TransformPoint(new Vector3(min, 0));
            var b = Transform.TransformPoint(new Vector3(min + size, 0));
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    /// <summary>Whether a point on the element's plane (a screen point on an overlay canvas) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var (min, max) = WorldCorners;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>Anchors both corners at one parent point with a fixed size, e.g. (0, 1) for the top-left corner.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 size, Vector2? pivot = null)
    {
        var position = AnchoredPosition;
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? Pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent's rectangle (inset by <paramref name="inset"/> units on every side).</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Moves this element and everything below it (active or not) so that each keeps its anchored position
    /// after its parent changed size, as when the screen behind an overlay canvas is resized.</summary>
    internal void FollowResizedParents()
    {
        if (ParentRect is { } parent && ReferenceEquals(parent, _laidParent) && parent.Size != _laidParentSize)
        {
            var shift = (parent.Size - _laidParentSize) * (Vector2.Lerp(AnchorMin, AnchorMax, Pivot) - parent.Pivot);
            Transform.LocalPosition += new Vector3(shift, 0f);
        }
        RecordParentSize();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponent<RectTransform>()?.FollowResizedParents();
    }

    private void RecordParentSize()
    {
        _laidParent = ParentRect;
        _laidParentSize = _laidParent?.Size ?? Vector2.Zero;
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var parentSize = parent.Size;
        var parentMin = -parent.Pivot * parentSize;
        var anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        return parentMin + parentSize * anchor;
    }
}
