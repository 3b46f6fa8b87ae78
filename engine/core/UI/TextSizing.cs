namespace Engine.UI;

/// <summary>How large the overlay canvases' text is drawn against its authored size: 1 as authored, up to 2 for
/// players who need larger letters. A text grows only as far as its own box lets it (most of its width, its full height), so a
/// screen laid out for the authored size never spills over its edges or onto its neighbours.</summary>
public sealed class TextSizing
{
    public const float Smallest = 1f;
    public const float Largest = 2f;

    /// <summary>The share of its box's width a grown text may fill, so that it keeps clear of the box's edges.</summary>
    public const float Fill = 0.9f;

    private float _scale = Smallest;

    public static TextSizing Of(World world) => world.GetOrAddService(static _ => new TextSizing());

    public float Scale
    {
        get => _scale;
        set => _scale = Math.Clamp(float.IsFinite(value) ? value : Smallest, Smallest, Largest);
    }

    /// <summary>The letter height, in pixels, of a text authored at <paramref name="authored"/> pixels, drawn at
    /// <paramref name="scale"/> in a box of <paramref name="boxWidth"/> by <paramref name="boxHeight"/> pixels;
    /// <paramref name="widthAtAuthored"/> is how wide the text is at its authored height. Never smaller than authored:
    /// a text that already overflows its box as authored stays as it was.</summary>
    public static float Fit(float authored, float scale, float widthAtAuthored, float boxWidth, float boxHeight)
    {
        if (scale <= 1f || authored <= 0f) return authored;
        var size = authored * scale;
        if (widthAtAuthored > 0f && boxWidth > 0f) size = MathF.Min(size, authored * boxWidth * Fill / widthAtAuthored);
        if (boxHeight > 0f) size = MathF.Min(size, boxHeight);
        return MathF.Max(size, authored);
    }
}
