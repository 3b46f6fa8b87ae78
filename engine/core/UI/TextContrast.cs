namespace Engine.UI;

/// <summary>High-contrast text for the overlay canvases: each text is drawn opaque on a black plate of its own, so it
/// reads over any part of the picture behind it, bright torchlight or dark stone.</summary>
public sealed class TextContrast
{
    public static TextContrast Of(World world) => world.GetOrAddService(static _ => new TextContrast());

    public bool High { get; set; }

    /// <summary>Room left round the letters on the plate, as a share of the letters' height.</summary>
    public const float PlateMargin = 0.2f;
}
