namespace Engine;

/// <summary>The names of a world's 32 layers. It is project configuration: the game names the layers once, when it
/// configures a fresh world, as it sets the layer collision matrix. Layer 0 starts as "Default", the others unnamed.</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[Count];

    public const int Count = 32;

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
    }

    /// <summary>The layer index of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? "";
    }

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
