using Engine.Input;

namespace Engine.InputActions;

/// <summary>The world's input-action service: its desktop devices and the action sets attached to it, updated once
/// per frame right after the raw devices are latched.</summary>
public sealed class InputActionSystem
{
    private readonly World _world;
    private readonly List<InputActionAsset> _assets = new();
    private InputActionAsset[] _snapshot = [];
    private bool _dirty;

    private InputActionSystem(World world)
    {
        _world = world;
        Keyboard = new InputDevice("Keyboard");
        Mouse = new InputDevice("Mouse");
        Devices = [Keyboard, Mouse];
    }

    /// <summary>The system of <paramref name="world"/>, created (and hooked into its input stage) on first use.</summary>
    public static InputActionSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var system = new InputActionSystem(w);
        w.AddInputSystem(system.Update);
        return system;
    });

    /// <summary>The world's keyboard, read from its latched keys.</summary>
    public InputDevice Keyboard { get; }
    /// <summary>The world's mouse (the desktop pointer), read from its latched pointer and buttons.</summary>
    public InputDevice Mouse { get; }

    /// <summary>The devices present; touch screens, gamepads and the like never are on the desktop.</summary>
    public IReadOnlyList<InputDevice> Devices { get; }

    internal World World => _world;
    internal InputState Input => _world.Input;

    internal void Add(InputActionAsset asset)
    {
        _assets.Add(asset);
        _dirty = true;
    }

    internal void Remove(InputActionAsset asset)
    {
        if (_assets.Remove(asset)) _dirty = true;
    }

    private void Update()
    {
        if (_dirty)
        {
            _snapshot = _assets.ToArray();
            _dirty = false;
        }
        // a callback may attach or dispose sets; this frame walks the ones attached when it began
        foreach (var asset in _snapshot) asset.Update(_world.Input);
    }
}
