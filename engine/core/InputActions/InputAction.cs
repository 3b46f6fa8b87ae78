using System.Numerics;
using Engine.Input;

namespace Engine.InputActions;

/// <summary>A named action of a map: reads its bindings once per frame in the input stage and reports started,
/// performed and canceled by its <see cref="Type"/>.</summary>
/// <remarks>Callbacks run during the input stage (or inside <see cref="Disable"/>, which cancels an action in
/// progress). A callback that throws is reported as a hook error and the other callbacks still run.</remarks>
public sealed class InputAction
{
    private readonly CallbackList<Action<CallbackContext>> _started = new(), _performed = new(), _canceled = new();
    private readonly Action<Exception> _onCallbackError;
    private ActiveBinding[] _active = [];
    private Vector4 _value;
    private bool _waitForRelease;
    // counts enables, so a report can tell that a callback reset the action under it
    private int _enables;

    internal InputAction(string name, string? id, InputActionType type, InputControlType expectedControlType,
        bool initialStateCheck, IReadOnlyList<BindingSource> sources)
    {
        Name = name;
        Id = id ?? "";
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
        _sources = sources.ToArray();
        _bindings = new InputBinding[_sources.Length];
        for (var i = 0; i < _bindings.Length; i++) _bindings[i] = _sources[i].Binding;
        _onCallbackError = e => Map.Asset.ReportCallbackError(this, e);
    }

    /// <summary>The action's name within its map.</summary>
    public string Name { get; }
    /// <summary>The id given in the description, or empty.</summary>
    public string Id { get; }
    /// <summary>How control values turn into started, performed and canceled.</summary>
    public InputActionType Type { get; }
    /// <summary>The kind of value the action gives; when the description names none, Button for a button action and <see cref="InputControlType.Any"/> otherwise.</summary>
    public InputControlType ExpectedControlType { get; }

    /// <summary>When set, a control already actuated when the action is enabled triggers it on the next update;
    /// otherwise only later changes do.</summary>
    public bool InitialStateCheck { get; }

    /// <summary>The map the action belongs to.</summary>
    public InputActionMap Map { get; internal set; } = null!;
    /// <summary>The action's bindings in description order, composites followed by their parts.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    internal IReadOnlyList<BindingSource> Sources => _sources;
    private readonly BindingSource[] _sources;
    private readonly InputBinding[] _bindings;

    /// <summary>Points the plain binding <paramref name="bindingIndex"/> at the control <paramref name="path"/> from
    /// the next input stage on, as if the description had named it ("&lt;Keyboard&gt;/x"): a player's own key for the
    /// action. Throws <see cref="ArgumentException"/> for a composite's binding or a path that is no control.</summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bindingIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(bindingIndex, _sources.Length);
        var source = _sources[bindingIndex];
        if (source.Binding.IsComposite || source.Binding.IsPartOfComposite)
            throw new ArgumentException($"binding {bindingIndex} of '{this}' is part of a composite", nameof(bindingIndex));
        ControlPath parsed;
        try
        {
            parsed = ControlPath.Parse(path);
            // a control the devices do not have is refused as the description's reader refuses it
            InputControl.Find(parsed);
        }
        catch (FormatException e)
        {
            throw new ArgumentException(e.Message, nameof(path), e);
        }
        var binding = source.Binding with { Path = path };
        _sources[bindingIndex] = new BindingSource(binding, parsed);
        _bindings[bindingIndex] = binding;
        Map?.Asset?.BindingChanged();
    }

    /// <summary>Whether the action reads its controls in every input stage.</summary>
    public bool Enabled { get; private set; }
    /// <summary>Where the action stands now; inside a callback, the phase being reported.</summary>
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>Whether any binding resolved to a control of the available devices.</summary>
    public bool HasControls => _active.Length > 0;

    /// <summary>Raised when a control starts actuating the action (never for pass-through actions).</summary>
    public event Action<CallbackContext> Started { add => _started.Add(value); remove => _started.Remove(value); }
    /// <summary>Raised when the action triggers: the press of a button, every change of a value.</summary>
    public event Action<CallbackContext> Performed { add => _performed.Add(value); remove => _performed.Remove(value); }
    /// <summary>Raised when the action stops: a button released, a value back at rest, or disabled while in progress.</summary>
    public event Action<CallbackContext> Canceled { add => _canceled.Add(value); remove => _canceled.Remove(value); }

    /// <summary>The current value (zero while disabled) as float, Vector2, Vector3 or Quaternion.</summary>
    public T ReadValue<T>() where T : struct => InputValue.As<T>(Enabled ? _value : default, this);

    /// <summary>Whether the current value is past the button press point.</summary>
    public bool IsPressed() => Enabled && InputValue.IsPressed(_value);

    /// <summary>Enables the action; it reads its controls from the next input stage on.</summary>
    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        _enables++;
        Phase = InputActionPhase.Waiting;
        var input = Map.Asset.DeviceInput;
        var current = input != null ? Evaluate(input) : default;
        // without the initial check, whatever is held now is the baseline and only a change counts
        _value = InitialStateCheck ? default : current;
        _waitForRelease = !InitialStateCheck && Type == InputActionType.Button && current.Length() > 0;
    }

    /// <summary>Disables the action; one in progress (started or performed) is canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        var inProgress = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        Enabled = false;
        _value = default;
        if (!inProgress)
        {
            Phase = InputActionPhase.Disabled;
            return;
        }
        Phase = InputActionPhase.Canceled;
        Notify(_canceled, new CallbackContext(this, InputActionPhase.Canceled, default));
        // a cancel callback may have enabled the action again; that enable decided the phase
        if (!Enabled) Phase = InputActionPhase.Disabled;
    }

    internal void Resolve(ActiveBinding[] active) => _active = active;

    internal void Update(InputState input)
    {
        var value = Evaluate(input);
        var previous = _value;
        _value = value;
        switch (Type)
        {
            case InputActionType.Value: UpdateValue(value, previous); break;
            case InputActionType.Button: UpdateButton(value); break;
            default:
                if (value != previous) Raise(_performed, InputActionPhase.Performed, InputActionPhase.Performed);
                break;
        }
    }

    private void UpdateValue(Vector4 value, Vector4 previous)
    {
        var actuated = value != Vector4.Zero;
        if (Phase == InputActionPhase.Waiting)
        {
            if (!actuated || value == previous) return;
            if (!Raise(_started, InputActionPhase.Started, InputActionPhase.Started)) return;
            Raise(_performed, InputActionPhase.Performed, InputActionPhase.Performed);
        }
        else if (!actuated) Raise(_canceled, InputActionPhase.Canceled, InputActionPhase.Waiting);
        else if (value != previous) Raise(_performed, InputActionPhase.Performed, InputActionPhase.Performed);
    }

    private void UpdateButton(Vector4 value)
    {
        var magnitude = value.Length();
        if (_waitForRelease)
        {
            if (magnitude == 0) _waitForRelease = false;
            return;
        }
        var pressed = magnitude >= InputValue.PressPoint;
        switch (Phase)
        {
            case InputActionPhase.Waiting when magnitude > 0:
                if (!Raise(_started, InputActionPhase.Started, InputActionPhase.Started) || !pressed) return;
                Raise(_performed, InputActionPhase.Performed, InputActionPhase.Performed);
                break;
            case InputActionPhase.Started when pressed:
                Raise(_performed, InputActionPhase.Performed, InputActionPhase.Performed);
                break;
            case InputActionPhase.Started when magnitude == 0:
            case InputActionPhase.Performed when !pressed:
                Raise(_canceled, InputActionPhase.Canceled, InputActionPhase.Waiting);
                break;
        }
    }

    /// <summary>Raises one notification and settles in <paramref name="after"/>; false when a callback disabled the
    /// action, or disabled and enabled it again (then the new enable's phase and baseline stand).</summary>
    private bool Raise(CallbackList<Action<CallbackContext>> list, InputActionPhase phase, InputActionPhase after)
    {
        var enables = _enables;
        Phase = phase;
        Notify(list, new CallbackContext(this, phase, _value));
        if (!Enabled || _enables != enables) return false;
        Phase = after;
        return true;
    }

    /// <summary>Calls every callback of <paramref name="list"/>; one that throws is reported and the rest still run.</summary>
    private void Notify(CallbackList<Action<CallbackContext>> list, in CallbackContext context)
    {
        if (list.Count == 0) return;
        using var callbacks = list.Take();
        foreach (var callback in callbacks.Items)
        {
            try
            {
                callback(context);
            }
            catch (Exception e)
            {
                _onCallbackError(e);
            }
        }
    }

    /// <summary>The strongest bound value: when several controls are actuated, the one of largest magnitude wins.</summary>
    private Vector4 Evaluate(InputState input)
    {
        var best = Vector4.Zero;
        var bestMagnitude = 0f;
        foreach (var binding in _active)
        {
            var value = binding.Read(input);
            var magnitude = value.LengthSquared();
            if (magnitude > bestMagnitude)
            {
                best = value;
                bestMagnitude = magnitude;
            }
        }
        return best;
    }

    public override string ToString() => $"{Map.Name}/{Name}";
}
