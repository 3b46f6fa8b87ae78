using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content;
using Game.Setup;
using Game.View;

namespace Game.Desktop;

/// <summary>The pause of a run: Escape, BACK or a focus loss opens the overlay (RESUME, RESTART, SETTINGS, MENU)
/// instead of leaving. While it is open the world is paused: game time, physics, routines, tweens, the walk and the
/// monsters stand still, the pointer works the overlay only, and a drag in progress is dropped without a throw.
/// Escape or RESUME goes on. Once the run is decided there is nothing to pause: Escape and BACK leave for the menu
/// as they always did, and an overlay open at that moment closes.</summary>
public sealed class PauseMenu : Component
{
    public const string NAME = "Pause Overlay";
    public const string RESUME_BUTTON = "Resume";
    public const string RESTART_BUTTON = "Pause Restart";
    public const string SETTINGS_BUTTON = "Pause Settings";
    public const string MENU_BUTTON = "Pause Menu";

    private static readonly Vector2 CardSize = new(440f, 560f);

    internal GameObject? _overlay;
    private Action _restart = static () => { };
    private Action _backToMenu = static () => { };
    private Component? _autoplayer;

    public bool IsOpen { get; private set; }

    private bool RunDecided => World.GetService<RunOutcome>()?.IsDecided == true;

    protected override void Awake() => this.ListenWhileEnabled<OnGameOver>(_ => Resume());

    protected override void Update()
    {
        if (!Game.Code.KeyBindings.Of(World).WasPressed(Game.Code.GameKey.Back) || DesktopUI.Of(World)?.TookEscape == true) return;
        if (RunDecided) _backToMenu();
        else if (!IsOpen) Open();
    }

    /// <summary>The window lost its focus: the run waits behind the overlay until the player resumes it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !IsOpen && !RunDecided && IsActiveAndEnabled) Open();
    }

    protected override void OnDisable() => Resume();

    /// <summary>BACK in the middle of a run pauses it; after the run it leaves for the menu.</summary>
    public void Back()
    {
        if (RunDecided) _backToMenu();
        else Open();
    }

    public void Open()
    {
        if (IsOpen || RunDecided) return;
        IsOpen = true;
        foreach (var hand in World.FindAll<WeaponThrower>()) hand.CancelDrag();
        Input.Of(World)?.PlayerInput?.Player.Disable();
        // the built-in player hands the pointer back, so a person can work the overlay
        _autoplayer = World.FindFirst<PlayView>()?.Player;
        if (_autoplayer is { IsDestroyed: false }) _autoplayer.Enabled = false;
        World.SetGamePaused(true);
        if (_overlay != null) DesktopUI.Of(World)?.Push(_overlay, Resume);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_overlay != null && DesktopUI.Of(World) is { } ui) ui.Pop(_overlay);
        else _overlay?.SetActive(false);
        if (DesktopUI.Of(World)?.Settings is { IsShown: true } settings) settings.Hide();
        Input.Of(World)?.PlayerInput?.Player.Enable();
        if (_autoplayer is { IsDestroyed: false }) _autoplayer.Enabled = true;
        _autoplayer = null;
        World.SetGamePaused(false);
    }

    private void Restart()
    {
        Resume();
        _restart();
    }

    private void Menu()
    {
        Resume();
        _backToMenu();
    }

    /// <summary>Adds the pause and its overlay to the run's <paramref name="canvas"/>.</summary>
    public static PauseMenu Build(World world, Transform canvas, Action restart, Action backToMenu)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, canvas, CardSize, "PAUSED");
        var pause = canvas.GameObject.AddComponent<PauseMenu>();
        pause._overlay = layer.GameObject;
        pause._restart = restart;
        pause._backToMenu = backToMenu;
        (string Name, string Label, Action Click)[] buttons =
        [
            (RESUME_BUTTON, "RESUME", pause.Resume),
            (RESTART_BUTTON, "RESTART", pause.Restart),
            (SETTINGS_BUTTON, "SETTINGS", () => DesktopUI.Of(world)?.ShowSettings()),
            (MENU_BUTTON, "MENU", pause.Menu),
        ];
        for (var i = 0; i < buttons.Length; i++)
            UIStyle.Button(world, buttons[i].Name, card.Transform, new Vector2(0f, 120f - i * 90f), buttons[i].Label, buttons[i].Click);
        OverlayLook.Label(world, "Resume Hint", card.Transform, new Vector2(0f, -CardSize.Y / 2f + 36f), new Vector2(400f, 30f),
            "Escape to resume", TextAlignment.Center, 20f, OverlayLook.QuietText);
        layer.GameObject.SetActive(false);
        return pause;
    }
}
