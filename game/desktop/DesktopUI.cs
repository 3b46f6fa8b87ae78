using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine;

namespace Game.Desktop;

/// <summary>The desktop layer of every scene: a canvas above the scene's own with the settings screen, the help
/// overlay and the FPS counter, the keys that work anywhere (F11 and Alt+Enter for fullscreen, F1 and H for help),
/// and the stack of open screens that Escape closes from the top. The menu adds the records screen, a run the pause
/// overlay.</summary>
/// <remarks>Runs before ordinary components, so that an Escape which closes a screen is known to be taken by the time
/// the scene's own Escape (quit, pause) reads it.</remarks>
[ExecutionOrder(-50)]
public sealed class DesktopUI : Component
{
    public const int SORTING_ORDER = 100;

    private readonly List<(GameObject Screen, Action Close)> _open = new();
    private int _escapeTakenFrame = -1;

    internal SettingsScreen? _settings;
    internal GameObject? _help;
    internal Text? _fps;
    private float _fpsSmoothed;

    public Transform Canvas => Transform;
    public SettingsScreen? Settings => _settings;

    /// <summary>The desktop layer of the scene in <paramref name="world"/>, if it has one.</summary>
    public static DesktopUI? Of(World world) => world.FindFirst<DesktopUI>();

    /// <summary>Whether Escape was used this frame to close a screen; the scene's own Escape leaves it alone then.</summary>
    public bool TookEscape => _escapeTakenFrame == World.Time.FrameCount;

    public bool HelpShown => _help is { ActiveSelf: true };

    /// <summary>Shows <paramref name="screen"/> on top of the open ones; Escape will call <paramref name="close"/>.</summary>
    public void Push(GameObject screen, Action close)
    {
        if (_open.Exists(s => s.Screen == screen)) return;
        _open.Add((screen, close));
        screen.SetActive(true);
    }

    /// <summary>Hides <paramref name="screen"/> and forgets it.</summary>
    public void Pop(GameObject screen)
    {
        _open.RemoveAll(s => s.Screen == screen);
        if (EngineObject.Exists(screen)) screen.SetActive(false);
    }

    public void ShowSettings() => _settings?.Show();

    public void ToggleHelp()
    {
        if (_help == null) return;
        if (HelpShown) Pop(_help);
        else Push(_help, () => Pop(_help));
    }

    protected override void Update()
    {
        var input = World.Input;
        var keys = Game.Code.KeyBindings.Of(World);
        if (keys.WasPressed(Game.Code.GameKey.Back) && _open.Count > 0)
        {
            _escapeTakenFrame = World.Time.FrameCount;
            _open[^1].Close();
        }
        var alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if (keys.WasPressed(Game.Code.GameKey.Fullscreen) || (alt && input.WasKeyPressed(Key.Enter)))
        {
            var settings = DesktopSettings.Of(World);
            settings.SetFullscreen(!settings.Fullscreen);
            _settings?.Refresh();
        }
        if (keys.WasPressed(Game.Code.GameKey.Help) || keys.WasPressed(Game.Code.GameKey.HelpSecond)) ToggleHelp();
        ShowFps();
    }

    private void ShowFps()
    {
        if (_fps == null) return;
        var shown = DesktopSettings.Of(World).ShowFps;
        if (_fps.GameObject.ActiveSelf != shown) _fps.GameObject.SetActive(shown);
        var delta = World.Time.UnscaledDeltaTime;
        if (!shown || delta <= 0f) return;
        _fpsSmoothed = _fpsSmoothed <= 0f ? 1f / delta : _fpsSmoothed + (1f / delta - _fpsSmoothed) * 0.1f;
        // a new string only when the shown number changes
        var text = FpsText((int)MathF.Round(_fpsSmoothed));
        if (!ReferenceEquals(text, _fps.Content)) _fps.Content = text;
    }

    private static readonly IReadOnlyList<string> FpsTexts = Enumerable.Range(0, 1000).Select(n => $"{n} FPS").ToArray();
    private static string FpsText(int fps) => FpsTexts[Math.Clamp(fps, 0, FpsTexts.Count - 1)];

    // after the launch, which applies the project's frame rate: a cap the player chose wins over it
    protected override void Start() => DesktopSettings.Of(World).ApplyFrameCap();

    /// <summary>Whoever leaves the window on quit, it opens there next time.</summary>
    protected override void OnApplicationQuit() => DesktopSettings.Of(World).RememberWindow();

    /// <summary>Adds the desktop layer to the scene being built.</summary>
    public static DesktopUI AddToScene(World world)
    {
        var canvas = UIElements.Canvas(world, "Desktop UI");
        canvas.SortingOrder = SORTING_ORDER;
        var ui = canvas.GameObject.AddComponent<DesktopUI>();
        // in the middle of the bottom edge: the corners hold the menu's small entries (PRIVACY, QUIT) and the run's hands
        var fps = UIElements.Text(world, "FPS", canvas.Transform, new Vector2(0f, 4f), new Vector2(120f, 20f), "", 18f,
            OverlayLook.QuietText, anchor: new Vector2(0.5f, 0f));
        fps.Rect.Pivot = new Vector2(0.5f, 0f);
        fps.Alignment = TextAlignment.Center;
        fps.GameObject.SetActive(false);
        ui._fps = fps;
        ui._settings = SettingsScreen.Build(world, ui);
        ui._help = HelpOverlay.Build(world, ui);
        return ui;
    }
}
