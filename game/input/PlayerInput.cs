/*
 * Builds the input actions from the JSON in PlayerInputConfiguration, with the player's toggle
 * keys from KeyBindings written in, and hands them out as typed properties. The constructor parses
 * the text, attaches the resulting asset to the world and looks up both maps and their actions by
 * name, so a missing name stops construction. After that the asset does the work: enabling, masks,
 * devices, searches and disposal are forwarded to it. The Player and UI views are small structs
 * that point back at the wrapper, which holds the shared state: the actions, the callback object
 * registered for each map and the cached scheme indexes.
 */
using System.Collections;
using Engine;
using Engine.InputActions;

namespace Game.Code;

/// <summary>Typed wrapper over the game's action configuration: the "Player" and "UI" maps, their actions and the
/// five control schemes, built from the embedded description and bound to one world's devices.</summary>
public sealed class PlayerInput : IEnumerable<InputAction>, IDisposable
{
    private readonly InputActionMap m_Player;
    /// <summary>
    /// The object whose methods are subscribed to the map's actions now, or null for none. It is
    /// kept here and not in PlayerActions, because each read of Player gives a new struct, and the
    /// next SetCallbacks must still know whom to unsubscribe.
    /// </summary>
    private IPlayerActions? m_PlayerActionsCallbackInterface;
    /// <summary>
    /// The action fields are filled once by the constructor and are readonly, so code that keeps an
    /// action taken from a view holds the same object as this wrapper.
    /// </summary>
    private readonly InputAction m_Player_PointerPosition;
    private readonly InputAction m_Player_PointerDelta;
    private readonly InputAction m_Player_Pointer;
    private readonly InputAction m_Player_ToggleLeft;
    private readonly InputAction m_Player_ToggleRight;
    private readonly InputAction m_Player_TogglePrecision;

    private readonly InputActionMap m_UI;
    /// <summary>
    /// Kept apart from the Player callbacks, so registering an object for one map leaves the other
    /// map's registration alone.
    /// </summary>
    private IUIActions? m_UIActionsCallbackInterface;
    private readonly InputAction m_UI_Navigate;
    private readonly InputAction m_UI_Submit;
    private readonly InputAction m_UI_Cancel;
    private readonly InputAction m_UI_Point;
    private readonly InputAction m_UI_Click;
    private readonly InputAction m_UI_ScrollWheel;
    private readonly InputAction m_UI_MiddleClick;
    private readonly InputAction m_UI_RightClick;
    private readonly InputAction m_UI_TrackedDevicePosition;
    private readonly InputAction m_UI_TrackedDeviceOrientation;

    /// <summary>
    /// In these five fields -1 means that the scheme has not been looked up yet; Scheme replaces it
    /// with the index it finds.
    /// </summary>
    internal int m_KeyboardMouseSchemeIndex = -1;
    internal int m_GamepadSchemeIndex = -1;
    internal int m_TouchSchemeIndex = -1;
    internal int m_JoystickSchemeIndex = -1;
    internal int m_XRSchemeIndex = -1;

    /// <summary>Builds the action set and binds it to <paramref name="world"/>'s devices; every action starts disabled.</summary>
    public PlayerInput(World world)
    {
        // Apply has to run on the text before it is parsed, since it works by replacing quoted
        // control paths. With the left hand's key set to G, "<Keyboard>/c" becomes "<Keyboard>/g"
        // and ToggleLeft is built on G. The keys are read once here; KeyBindings reports later
        // changes through Input's FollowKeyBindings.
        asset = InputActionAsset.FromJson(KeyBindings.Of(world).Apply(PlayerInputConfiguration.JSON));
        asset.Attach(world);
        // fail-hard lookups: a missing name means the embedded description is broken
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        // Each path is the map's name, a slash and the action's name, spelled as in the JSON.
        // Renaming an action there without changing its path here makes the constructor throw.
        m_Player_PointerPosition = Find("Player/PointerPosition");
        m_Player_PointerDelta = Find("Player/PointerDelta");
        m_Player_Pointer = Find("Player/Pointer");
        m_Player_ToggleLeft = Find("Player/ToggleLeft");
        m_Player_ToggleRight = Find("Player/ToggleRight");
        m_Player_TogglePrecision = Find("Player/TogglePrecision");
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        // "Point" and "Click" here are separate actions from the Player map's "PointerPosition"
        // and "Pointer", though both pairs read the mouse; the map prefix keeps the lookups within
        // their own map.
        m_UI_Navigate = Find("UI/Navigate");
        m_UI_Submit = Find("UI/Submit");
        m_UI_Cancel = Find("UI/Cancel");
        m_UI_Point = Find("UI/Point");
        m_UI_Click = Find("UI/Click");
        m_UI_ScrollWheel = Find("UI/ScrollWheel");
        m_UI_MiddleClick = Find("UI/MiddleClick");
        m_UI_RightClick = Find("UI/RightClick");
        m_UI_TrackedDevicePosition = Find("UI/TrackedDevicePosition");
        m_UI_TrackedDeviceOrientation = Find("UI/TrackedDeviceOrientation");
    }

    /// <summary>
    /// Asking for an exception on a missing action is what justifies the null-forgiving mark: a
    /// returned action can be stored in a non-nullable field.
    /// </summary>
    private InputAction Find(string path) => asset.FindAction(path, throwIfNotFound: true)!;

    /// <summary>The action set built from the embedded configuration.</summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// A new view is made on each read, but it holds only a reference to this wrapper, so views
    /// taken at different times see the same actions and the same registered callbacks.
    /// </summary>
    public PlayerActions Player => new(this);
    public UIActions UI => new(this);

    /// <summary>
    /// Stored in the asset with no copy here, so a mask set directly on the asset is also what this
    /// property returns.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    /// <summary>
    /// Forwarded like the mask: the asset owns the list, and null is accepted as a value.
    /// </summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    /// <summary>
    /// The indexes cached by the scheme properties are positions in this list.
    /// </summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;
    public IEnumerable<InputBinding> bindings => asset.Bindings;

    public bool Contains(InputAction action) => asset.Contains(action);
    /// <summary>
    /// Makes the wrapper itself usable in foreach, running over the asset's actions and not over
    /// one map's.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    /// <summary>
    /// The unqualified call binds to the public generic method above, so this does not call itself.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every action of both maps.</summary>
    public void Enable() => asset.Enable();

    /// <summary>
    /// Acts on the whole asset; to stop one map and leave the other running, use Disable on the
    /// Player or UI view.
    /// </summary>
    public void Disable() => asset.Disable();

    /// <summary>
    /// Unlike the private Find, this gives null for an unknown name unless the caller asks for an
    /// exception.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The parameter hides the property of the same name: the search uses the binding passed in,
    /// not the mask set on the asset.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>Destroys the action set: its actions are disabled and no longer read the devices.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// The index field goes in by reference, so the first read stores the position found and later
    /// reads skip the search by name. The name must match a scheme in the JSON exactly, including
    /// the ampersand.
    /// </summary>
    public InputControlScheme KeyboardMouseScheme => Scheme(ref m_KeyboardMouseSchemeIndex, "Keyboard&Mouse");
    public InputControlScheme GamepadScheme => Scheme(ref m_GamepadSchemeIndex, "Gamepad");
    public InputControlScheme TouchScheme => Scheme(ref m_TouchSchemeIndex, "Touch");
    public InputControlScheme JoystickScheme => Scheme(ref m_JoystickSchemeIndex, "Joystick");
    public InputControlScheme XRScheme => Scheme(ref m_XRSchemeIndex, "XR");

    /// <summary>
    /// Turns a scheme name into the scheme through the cached index. "Touch" is third in the JSON,
    /// so with the list in that order the first read changes its field from -1 to 2 and returns
    /// entry 2; the next read goes straight to entry 2.
    /// </summary>
    private InputControlScheme Scheme(ref int cachedIndex, string name)
    {
        if (cachedIndex == -1) cachedIndex = asset.FindControlSchemeIndex(name);
        // A search that finds nothing leaves a negative index, which must be caught before it is
        // used on the list. If it is still -1, the next read searches again and throws again.
        if (cachedIndex < 0) throw new InvalidOperationException($"input actions '{asset.Name}' have no control scheme '{name}'");
        return asset.ControlSchemes[cachedIndex];
    }

    /// <summary>View of the "Player" map and its six actions.</summary>
    public readonly struct PlayerActions
    {
        /// <summary>
        /// The view's only state, and the source of all its members; a default PlayerActions has
        /// null here, so take the view from the Player property or pass a wrapper to the
        /// constructor.
        /// </summary>
        private readonly PlayerInput m_Wrapper;

        public PlayerActions(PlayerInput wrapper) => m_Wrapper = wrapper;

        public InputAction PointerPosition => m_Wrapper.m_Player_PointerPosition;
        public InputAction PointerDelta => m_Wrapper.m_Player_PointerDelta;
        public InputAction Pointer => m_Wrapper.m_Player_Pointer;
        public InputAction ToggleLeft => m_Wrapper.m_Player_ToggleLeft;
        public InputAction ToggleRight => m_Wrapper.m_Player_ToggleRight;
        public InputAction TogglePrecision => m_Wrapper.m_Player_TogglePrecision;

        public InputActionMap Get() => m_Wrapper.m_Player;
        /// <summary>
        /// Enables this map alone, while Enable on the wrapper covers the UI map too.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;
        /// <summary>
        /// Lets the view be passed where an InputActionMap is expected, without calling Get.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Moves the started, performed and canceled notifications of every action from the object
        /// registered last to <paramref name="instance"/> (none just removes them).</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // The old object has to be detached before the field is overwritten, or nothing would
            // remember its subscriptions. This also makes registering the same object twice
            // harmless: it is removed and added again, so each notification still reaches it once.
            if (m_Wrapper.m_PlayerActionsCallbackInterface is { } old)
            {
                // The method group makes a new delegate here, but delegates with the same target
                // and method compare equal, so the removal finds the one added earlier.
                Unsubscribe(PointerPosition, old.OnPointerPosition);
                Unsubscribe(PointerDelta, old.OnPointerDelta);
                Unsubscribe(Pointer, old.OnPointer);
                Unsubscribe(ToggleLeft, old.OnToggleLeft);
                Unsubscribe(ToggleRight, old.OnToggleRight);
                Unsubscribe(TogglePrecision, old.OnTogglePrecision);
            }
            // Stored before the null check, so that passing null also clears the record and the
            // next call has nothing to detach.
            m_Wrapper.m_PlayerActionsCallbackInterface = instance;
            if (instance == null) return;
            // This list must match the unsubscribe list above action for action; one added only
            // here would keep calling the old object after a change.
            Subscribe(PointerPosition, instance.OnPointerPosition);
            Subscribe(PointerDelta, instance.OnPointerDelta);
            Subscribe(Pointer, instance.OnPointer);
            Subscribe(ToggleLeft, instance.OnToggleLeft);
            Subscribe(ToggleRight, instance.OnToggleRight);
            Subscribe(TogglePrecision, instance.OnTogglePrecision);
        }
    }

    /// <summary>View of the "UI" map and its ten actions.</summary>
    public readonly struct UIActions
    {
        /// <summary>
        /// As in PlayerActions, the fields behind this view belong to the wrapper, and its private
        /// members are reachable because the struct is nested in it.
        /// </summary>
        private readonly PlayerInput m_Wrapper;

        public UIActions(PlayerInput wrapper) => m_Wrapper = wrapper;

        public InputAction Navigate => m_Wrapper.m_UI_Navigate;
        public InputAction Submit => m_Wrapper.m_UI_Submit;
        public InputAction Cancel => m_Wrapper.m_UI_Cancel;
        public InputAction Point => m_Wrapper.m_UI_Point;
        public InputAction Click => m_Wrapper.m_UI_Click;
        public InputAction ScrollWheel => m_Wrapper.m_UI_ScrollWheel;
        public InputAction MiddleClick => m_Wrapper.m_UI_MiddleClick;
        public InputAction RightClick => m_Wrapper.m_UI_RightClick;
        public InputAction TrackedDevicePosition => m_Wrapper.m_UI_TrackedDevicePosition;
        public InputAction TrackedDeviceOrientation => m_Wrapper.m_UI_TrackedDeviceOrientation;

        public InputActionMap Get() => m_Wrapper.m_UI;
        public void Enable() => Get().Enable();
        /// <summary>
        /// Stops the UI map only; the Player map's actions stay as they are, so pointer input for
        /// the game can go on.
        /// </summary>
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>Moves the notifications of every UI action from the object registered last to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // Same order as for the Player map: detach the old object, record the new one, then
            // attach it, with null ending the work after the detaching.
            if (m_Wrapper.m_UIActionsCallbackInterface is { } old)
            {
                Unsubscribe(Navigate, old.OnNavigate);
                Unsubscribe(Submit, old.OnSubmit);
                Unsubscribe(Cancel, old.OnCancel);
                Unsubscribe(Point, old.OnPoint);
                Unsubscribe(Click, old.OnClick);
                Unsubscribe(ScrollWheel, old.OnScrollWheel);
                Unsubscribe(MiddleClick, old.OnMiddleClick);
                Unsubscribe(RightClick, old.OnRightClick);
                Unsubscribe(TrackedDevicePosition, old.OnTrackedDevicePosition);
                Unsubscribe(TrackedDeviceOrientation, old.OnTrackedDeviceOrientation);
            }
            m_Wrapper.m_UIActionsCallbackInterface = instance;
            if (instance == null) return;
            // A new UI action needs a line here, one in the unsubscribe list and a method in
            // IUIActions, besides its field, lookup and property.
            Subscribe(Navigate, instance.OnNavigate);
            Subscribe(Submit, instance.OnSubmit);
            Subscribe(Cancel, instance.OnCancel);
            Subscribe(Point, instance.OnPoint);
            Subscribe(Click, instance.OnClick);
            Subscribe(ScrollWheel, instance.OnScrollWheel);
            Subscribe(MiddleClick, instance.OnMiddleClick);
            Subscribe(RightClick, instance.OnRightClick);
            Subscribe(TrackedDevicePosition, instance.OnTrackedDevicePosition);
            Subscribe(TrackedDeviceOrientation, instance.OnTrackedDeviceOrientation);
        }
    }

    /// <summary>
    /// One method is attached to all three phases, so it runs for started, performed and canceled
    /// alike and must tell them apart by the context it gets. Code that wants only some phases
    /// subscribes to the action directly, as TouchVisualizer does with Performed and Canceled.
    /// </summary>
    private static void Subscribe(InputAction action, Action<CallbackContext> callback)
    {
        action.Started += callback;
        action.Performed += callback;
        action.Canceled += callback;
    }

    /// <summary>
    /// Mirrors Subscribe and must cover the same three events. Removing a callback that is not
    /// attached does nothing.
    /// </summary>
    private static void Unsubscribe(InputAction action, Action<CallbackContext> callback)
    {
        action.Started -= callback;
        action.Performed -= callback;
        action.Canceled -= callback;
    }

    /// <summary>Callbacks of the "Player" map, one per action in map order.</summary>
    public interface IPlayerActions
    {
        /// <summary>
        /// Each method here is called for every phase of its action, so one that should act once
        /// per key press has to check the phase first.
        /// </summary>
        void OnPointerPosition(CallbackContext context);
        void OnPointerDelta(CallbackContext context);
        void OnPointer(CallbackContext context);
        void OnToggleLeft(CallbackContext context);
        void OnToggleRight(CallbackContext context);
        void OnTogglePrecision(CallbackContext context);
    }

    /// <summary>Callbacks of the "UI" map, one per action in map order.</summary>
    public interface IUIActions
    {
        /// <summary>
        /// An object must implement all of these methods to be registered, even if it needs only a
        /// few, since SetCallbacks attaches each one.
        /// </summary>
        void OnNavigate(CallbackContext context);
        void OnSubmit(CallbackContext context);
        void OnCancel(CallbackContext context);
        void OnPoint(CallbackContext context);
        void OnClick(CallbackContext context);
        void OnScrollWheel(CallbackContext context);
        void OnMiddleClick(CallbackContext context);
        void OnRightClick(CallbackContext context);
        void OnTrackedDevicePosition(CallbackContext context);
        void OnTrackedDeviceOrientation(CallbackContext context);
    }
}
