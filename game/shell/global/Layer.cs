using Engine;

namespace Game.Code.Global;

/// <summary>The game's named physics layers. Indices are looked up in the project's layer table on every access,
/// so gameplay code never writes a layer name or number itself.</summary>
public static class Layer
{
    private static readonly string _default = "Default";
    private static readonly string _pointer = "Pointer";
    private static readonly string _weapon = "Weapon";
    private static readonly string _floor = "Floor";
    private static readonly string _throwingWeapon = "ThrowingWeapon";
    private static readonly string _monster = "Monster";
    private static readonly string _player = "Player";

    /// <summary>The seven names, in the order the project's layer table gives them indices.</summary>
    public static IReadOnlyList<string> Names { get; } = [_default, _pointer, _weapon, _floor, _throwingWeapon, _monster, _player];

    /// <summary>Index of "Default", or -1 when the layer table lacks it (so for each of the others).</summary>
    public static int Default => LayerTable.NameToLayer(_default);
    public static int Pointer => LayerTable.NameToLayer(_pointer);
    public static int Weapon => LayerTable.NameToLayer(_weapon);
    public static int Floor => LayerTable.NameToLayer(_floor);
    public static int ThrowingWeapon => LayerTable.NameToLayer(_throwingWeapon);
    public static int Monster => LayerTable.NameToLayer(_monster);
    public static int Player => LayerTable.NameToLayer(_player);

    /// <summary>The mask with the bit of <paramref name="layer"/>; 0 for a layer without a name.</summary>
    public static int ToMask(this int layer) => ToMask(LayerTable.LayerToName(layer));

    /// <summary>The mask with the bit of the named layer; 0 for a name missing from the layer table.</summary>
    public static int ToMask(this string layer)
    {
        // not LayerTable.GetMask: its params array would allocate on every physics query that builds a mask
        var index = LayerTable.NameToLayer(layer);
        return index >= 0 ? 1 << index : 0;
    }
}
