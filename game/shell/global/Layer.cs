using Engine;

namespace Game.Code.Global;

/// <summary>The game's named physics layers. Indices are looked up on every access in the layer table of the game's
/// world (<see cref="RunningWorld"/>, which start-up sets), so gameplay code never writes a layer
/// name or number itself. Before a game world is configured no layer has a name.</summary>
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
    public static int Default => IndexOf(_default);
    public static int Pointer => IndexOf(_pointer);
    public static int Weapon => IndexOf(_weapon);
    public static int Floor => IndexOf(_floor);
    public static int ThrowingWeapon => IndexOf(_throwingWeapon);
    public static int Monster => IndexOf(_monster);
    public static int Player => IndexOf(_player);

    /// <summary>The mask with the bit of <paramref name="layer"/>; 0 for a layer without a name.</summary>
    public static int ToMask(this int layer) => ToMask(RunningWorld.Current?.Layers.LayerToName(layer) ?? "");

    /// <summary>The mask with the bit of the named layer; 0 for a name missing from the layer table.</summary>
    public static int ToMask(this string layer)
    {
        // not LayerTable.GetMask: its params array would allocate on every physics query that builds a mask
        var index = IndexOf(layer);
        return index >= 0 ? 1 << index : 0;
    }

    private static int IndexOf(string name) => RunningWorld.Current?.Layers.NameToLayer(name) ?? -1;
}
