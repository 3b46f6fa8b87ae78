using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Routes the pointer to the buttons of the world's overlay canvases: a click is a press and a release over
/// the same button; the button under the pointer shows itself highlighted, and pressed while a press that began on it
/// is held. Runs in the frame's input stage, after the devices are latched.</summary>
public sealed class UIInput
{
    private readonly World _world;
    private readonly List<Canvas> _sorted = new();
    private Button? _pressed;
    private Button? _hovered;

    private UIInput(World world) => _world = world;

    /// <summary>The world's UI input, made (and hooked into the input stage) on first use.</summary>
    public static UIInput Of(World world) => world.GetOrAddService(static w =>
    {
        var input = new UIInput(w);
        w.AddInputSystem(input.Process);
        return input;
    });

    /// <summary>Whether a pointer-blocking element of an overlay canvas lies under <paramref name="screenPoint"/>.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => HitTest(screenPoint) != null;

    private void Process()
    {
        var input = _world.Input;
        var over = ButtonAt(input.PointerPosition);
        if (input.WasButtonPressed(MouseButton.Left)) _pressed = over;
        var released = input.WasButtonReleased(MouseButton.Left);
        var pressed = _pressed;
        if (released) _pressed = null;
        ShowPointer(over, input.IsButtonDown(MouseButton.Left));
        if (!released || pressed == null || !EngineObject.Exists(pressed) || over != pressed) return;
        try
        {
            pressed.Click();
        }
        catch (Exception e)
        {
            _world.ReportError(pressed, $"click on button '{pressed.Name}'", e);
        }
    }

    private void ShowPointer(Button? over, bool down)
    {
        if (_hovered != over && EngineObject.Exists(_hovered)) _hovered!.ShowPointer(over: false, held: false);
        _hovered = over;
        over?.ShowPointer(over: true, held: down && over == _pressed);
    }

    private Button? ButtonAt(Vector2 point)
    {
        var hit = HitTest(point);
        var button = hit?.GetComponentInParent<Button>();
        return button is { Interactable: true, IsActiveAndEnabled: true } && GroupsAllowClicks(button) ? button : null;
    }

    /// <summary>The topmost element that stops the pointer at <paramref name="point"/>, or none.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        _sorted.Clear();
        foreach (var c in RenderRegistry.Of(_world).Canvases)
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.IsRoot) _sorted.Add(c);
        // stable: equal sorting orders keep the order in which canvases were enabled (later on top)
        StableSort.Sort(_sorted, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            _sorted[i].SyncToScreen();
            GameObject? top = null;
            Walk(_sorted[i].GameObject, point, ref top);
            if (top != null) return top;
        }
        return null;
    }

    private static void Walk(GameObject go, Vector2 point, ref GameObject? top)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        var graphic = go.GetComponent<Graphic>();
        var isTarget = graphic is { Enabled: true, RaycastTarget: true } || (graphic == null && go.GetComponent<Button>() != null);
        if (isTarget && go.GetComponent<RectTransform>() is { } rect && rect.Contains(point)) top = go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, point, ref top);
    }

    private static bool GroupsAllowClicks(Button button)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}
