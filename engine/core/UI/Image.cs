namespace Engine.UI;

/// <summary>A filled rectangle, tinted by its colour, optionally showing a picture.</summary>
public sealed class Image : Graphic
{
    /// <summary>PNG file stretched over the rectangle, relative to the working directory or absolute; none for a plain rectangle.</summary>
    public string? TexturePath { get; set; }
}
