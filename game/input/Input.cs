using System.Numerics;
using Engine;
using Engine.InputActions;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code;

/// <summary>The scene's pointer input: position, this frame's movement, the movement averaged over the last frames,
/// the press of the pointer and the three toggle keys, read through <see cref="SceneSingleton{T}.Instance"/>.</summary>
/// <remarks>Runs its creation step before ordinary components, so those find <see cref="SceneSingleton{T}.Instance"/> and its
/// actions when they subscribe on enable.</remarks>
public sealed class Input : SceneSingleton<Input>
{
    private int _deltaHistorySize;
    private PlayerInput? _input;
    private PlayerInput.PlayerActions _actions;
    private readonly Queue<Vector2> _deltaHistory;

    public Input()
    {
        _deltaHistorySize = 30;
        _deltaHistory = new Queue<Vector2>();
    }

    /// <summary>How many pointer movements the history may reach (authored); between frames it holds one fewer.</summary>
    public int DeltaHistorySize
    {
        get => _deltaHistorySize;
        set => _deltaHistorySize = value;
    }

    /// <summary>Its started and canceled notifications mark the press and the release of the pointer.</summary>
    public InputAction Pointer => _actions.Pointer;

    public InputAction ToggleLeft => _actions.ToggleLeft;
    public InputAction ToggleRight => _actions.ToggleRight;
    public InputAction TogglePrecision => _actions.TogglePrecision;

    /// <summary>The pointer's position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition => _actions.PointerPosition.ReadValue<Vector2>();

    /// <summary>The pointer's movement in screen pixels reported for this frame.</summary>
    public Vector2 PointerDelta => _actions.PointerDelta.ReadValue<Vector2>();

    /// <summary>Component-wise mean of the recent movements; zero while there are none.</summary>
    public Vector2 AveragePointerDelta => _deltaHistory.Average();

    internal int DeltaHistoryCount => _deltaHistory.Count;
    internal PlayerInput? PlayerInput => _input;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _input = new PlayerInput(World);
        _actions = _input.Player;
        _input.Enable();
    }

    protected override void Update()
    {
        _deltaHistory.Enqueue(PointerDelta);
        // one out per frame in steady state; a size lowered during play trims the surplus at once
        while (_deltaHistory.Count > 0 && _deltaHistory.Count >= _deltaHistorySize) _deltaHistory.Dequeue();
    }

    protected override void OnDestroy()
    {
        // the actions live as long as the scene; left attached they would keep reading the world's devices
        _input?.Dispose();
    }
}
