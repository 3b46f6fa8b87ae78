namespace Engine.Rendering;

/// <summary>How a surface looks: a base colour, an emitted colour and an optional texture. Materials are shared,
/// process-wide objects: changing one changes every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Base colour, multiplied with the texture and lit by the scene's lights.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour added after lighting (glowing eyes, torches); black emits nothing.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Image file drawn on the surface (PNG), relative to the working directory or absolute; none for plain colour.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Drawn without lighting and fog, at its plain colour.</summary>
    public bool Unlit { get; set; }

    /// <summary>A copy that can be changed without touching this material.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, Emission = Emission, TexturePath = TexturePath, Unlit = Unlit,
    };

    public override string ToString() => $"Material '{Name}'";
}
