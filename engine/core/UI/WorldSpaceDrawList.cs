using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The order in which one camera draws the world's world-space UI: back to front over all world-space
/// canvases together, one piece at a time. A piece is a visible graphic with everything beneath it (a slider with its
/// fill, a button with its label), drawn in hierarchy order; rectangles without a graphic of their own only group the
/// pieces below them, so floating texts under one layer are sorted among themselves.</summary>
/// <remarks>Depth is the distance in front of the camera along its view (the z of
/// <see cref="Camera.WorldToScreenPoint"/>) of the centre of the piece's top rectangle; equal depths keep canvas and
/// hierarchy order. Pure managed maths, so the order is the same headless as in a window.</remarks>
internal sealed class WorldSpaceDrawList
{
    /// <summary>One graphic to draw: its world centre, its depth there and its opacity from the canvas groups above it.</summary>
    public readonly record struct Entry(Graphic Graphic, Vector3 Centre, float Depth, float Alpha);

    private readonly record struct Piece(GameObject Root, float Depth, float Alpha);

    private readonly List<Piece> _pieces = new();
    private readonly List<Entry> _entries = new();
    private Camera? _camera;

    /// <summary>The graphics of the last <see cref="Build"/>, farthest first; graphics at or behind the camera's near
    /// plane are left out.</summary>
    public ReadOnlySpan<Entry> Entries => CollectionsMarshal.AsSpan(_entries);

    public void Build(World world, Camera camera)
    {
        _camera = camera;
        _pieces.Clear();
        _entries.Clear();
        foreach (var canvas in RenderRegistry.Of(world).Canvases)
            if (!canvas.IsDestroyed && canvas.IsRoot && canvas.RenderMode == CanvasRenderMode.WorldSpace)
                CollectPieces(canvas.GameObject, 1f);
        StableSort.Sort(_pieces, static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var piece in _pieces) Expand(piece.Root, piece.Alpha);
        _camera = null; // holds nothing of a scene that may be unloaded
    }

    private void CollectPieces(GameObject go, float alpha)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            _pieces.Add(new Piece(go, Depth(Centre(graphic.Rect)), alpha));
            return;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectPieces(t.GetChild(i).GameObject, alpha);
    }

    /// <summary>Adds the piece's graphics in hierarchy order; <paramref name="alpha"/> already holds the root's own group.</summary>
    private void Expand(GameObject go, float alpha)
    {
        if (go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            var centre = Centre(graphic.Rect);
            var depth = Depth(centre);
            if (depth > _camera!.NearClipPlane) _entries.Add(new Entry(graphic, centre, depth, alpha));
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var childAlpha = child.GetComponent<CanvasGroup>() is { } group ? alpha * group.Alpha : alpha;
            if (childAlpha > 0.001f) Expand(child, childAlpha);
        }
    }

    private static Vector3 Centre(RectTransform rect)
    {
        var (min, size) = rect.LocalRect;
        return rect.Transform.TransformPoint(new Vector3(min + size * 0.5f, 0f));
    }

    private float Depth(Vector3 point) => _camera!.WorldToScreenPoint(point).Z;
}
