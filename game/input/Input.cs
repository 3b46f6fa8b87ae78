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
    /// <summary>The frame rate and screen height at which <see cref="AverageFlickDelta"/> reads as pixels per frame.</summary>
    public const float REFERENCE_FRAME_RATE = 60f;
    public const float REFERENCE_SCREEN_HEIGHT = 720f;

    private int _deltaHistorySize;
    private PlayerInput? _input;
    private PlayerInput.PlayerActions _actions;
    private readonly Queue<Vector2> _deltaHistory;

    // the movements since the press, newest last, each as a fraction of the screen's height with the seconds its
    // frame took; kept as a ring so a read can walk back from the newest
    private Vector2[] _flickMoves = new Vector2[256];
    private float[] _flickSeconds = new float[256];
    private int _flickOldest;
    private int _flickCount;
    private float _flickTotalSeconds;
    private int _sampledFrame = -1;
    private float _sampledTime = -1f;
    private int _pressFrame = -1;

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

    /// <summary>The stretch of time a flick is averaged over: what the history's frames take at the reference rate.</summary>
    public float FlickWindow => Math.Max(_deltaHistorySize - 1, 0) / REFERENCE_FRAME_RATE;

    /// <summary>The desktop form of <see cref="AveragePointerDelta"/>, which throws read: the pointer's movement since
    /// it was pressed, over the last <see cref="FlickWindow"/> seconds up to this frame's own movement, in pixels per
    /// frame of a screen <see cref="REFERENCE_SCREEN_HEIGHT"/> high at <see cref="REFERENCE_FRAME_RATE"/> frames a
    /// second. The same hand movement reads the same at any frame rate and window size, and on such a screen at that
    /// rate, with the pointer held since before the window began, it equals <see cref="AveragePointerDelta"/>.</summary>
    /// <remarks>Time before the press counts as no movement, as for a finger that has only just touched; a release
    /// is read in the frame it happens, so its last step counts as if the pointer had stopped after it.</remarks>
    public Vector2 AverageFlickDelta
    {
        get
        {
            var window = FlickWindow;
            if (window <= 0f) return Vector2.Zero;
            var sum = Vector2.Zero;
            var seconds = 0f;
            // a read before this frame's update (a release is heard in the input stage) still counts this frame's
            // movement; between frames the last update's sample is the newest
            if (ThisFrameUnsampled) Accumulate(CurrentFlickMove(), World.Time.UnscaledDeltaTime, window, ref sum, ref seconds);
            for (var i = _flickCount - 1; i >= 0 && seconds < window; i--)
            {
                var at = (_flickOldest + i) % _flickMoves.Length;
                Accumulate(_flickMoves[at], _flickSeconds[at], window, ref sum, ref seconds);
            }
            return sum * (REFERENCE_SCREEN_HEIGHT / (window * REFERENCE_FRAME_RATE));
        }
    }

    /// <summary>How far, in screen pixels, the pointer moves within the window for a flick that reads as
    /// <paramref name="average"/>.</summary>
    public Vector2 FlickToScreen(Vector2 average) =>
        average * (FlickWindow * REFERENCE_FRAME_RATE * World.Screen.Height / REFERENCE_SCREEN_HEIGHT);

    internal int DeltaHistoryCount => _deltaHistory.Count;
    internal PlayerInput? PlayerInput => _input;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _input = new PlayerInput(World);
        _actions = _input.Player;
        // before any other listener, so a press handler already reads the fresh flick
        _actions.Pointer.Started += OnPointerPressed;
        _input.Enable();
    }

    /// <summary>Points the three toggle actions at the keys set now, from the next frame on: a key changed in the
    /// middle of a run (on the pause overlay's KEYS) counts at once.</summary>
    internal void FollowKeyBindings()
    {
        if (_input == null) return;
        var keys = KeyBindings.Of(World);
        _actions.TogglePrecision.ApplyBindingOverride(0, KeyBindings.PathOf(keys[GameKey.PrecisionAim]));
        _actions.ToggleLeft.ApplyBindingOverride(0, KeyBindings.PathOf(keys[GameKey.LeftHandSet]));
        _actions.ToggleRight.ApplyBindingOverride(0, KeyBindings.PathOf(keys[GameKey.RightHandSet]));
    }

    protected override void Update()
    {
        _deltaHistory.Enqueue(PointerDelta);
        // one out per frame in steady state; a size lowered during play trims the surplus at once
        while (_deltaHistory.Count > 0 && _deltaHistory.Count >= _deltaHistorySize) _deltaHistory.Dequeue();
        AddFlickSample(CurrentFlickMove(), World.Time.UnscaledDeltaTime);
        _sampledFrame = World.Time.FrameCount;
        _sampledTime = World.Time.UnscaledTime;
    }

    // the frame counter moves on at a frame's end and the clock at the next frame's start: both have moved only
    // inside a frame whose update has not run yet
    private bool ThisFrameUnsampled => _sampledFrame != World.Time.FrameCount && _sampledTime != World.Time.UnscaledTime;

    private void OnPointerPressed(CallbackContext context)
    {
        _flickCount = 0;
        _flickTotalSeconds = 0f;
        _pressFrame = World.Time.FrameCount;
    }

    /// <summary>This frame's movement as a fraction of the screen's height; none in the frame of the press, whose
    /// movement came before it.</summary>
    private Vector2 CurrentFlickMove()
    {
        if (_pressFrame == World.Time.FrameCount) return Vector2.Zero;
        return PointerDelta / Math.Max(World.Screen.Height, 1);
    }

    private static void Accumulate(Vector2 move, float seconds, float window, ref Vector2 sum, ref float covered)
    {
        if (seconds <= 0f) return;
        var part = Math.Min(1f, (window - covered) / seconds);
        sum += move * part;
        covered += seconds * part;
    }

    private void AddFlickSample(Vector2 move, float seconds)
    {
        if (_flickCount == _flickMoves.Length) GrowFlickRing();
        var at = (_flickOldest + _flickCount) % _flickMoves.Length;
        _flickMoves[at] = move;
        _flickSeconds[at] = seconds;
        _flickCount++;
        _flickTotalSeconds += seconds;
        // keep what the window needs: every sample after the oldest lies wholly inside it
        var window = FlickWindow;
        while (_flickCount > 0 && _flickTotalSeconds - _flickSeconds[_flickOldest] >= window)
        {
            _flickTotalSeconds -= _flickSeconds[_flickOldest];
            _flickOldest = (_flickOldest + 1) % _flickMoves.Length;
            _flickCount--;
        }
    }

    /// <summary>Only a frame rate far above the reference fills the ring; it doubles once and stays.</summary>
    private void GrowFlickRing()
    {
        var moves = new Vector2[_flickMoves.Length * 2];
        var seconds = new float[moves.Length];
        for (var i = 0; i < _flickCount; i++)
        {
            moves[i] = _flickMoves[(_flickOldest + i) % _flickMoves.Length];
            seconds[i] = _flickSeconds[(_flickOldest + i) % _flickMoves.Length];
        }
        (_flickMoves, _flickSeconds, _flickOldest) = (moves, seconds, 0);
    }

    protected override void OnDestroy()
    {
        // the actions live as long as the scene; left attached they would keep reading the world's devices
        _input?.Dispose();
    }
}
