using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CorridorBlades;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Engine;
using Game.Code.Gameplay;
using Game.Components;
using Game.Content;
using Game.Setup;

namespace Tests.Window;

/// <summary>The real game in a window, abused by a script ("dotnet Tests.dll --window-abuse CASE DATA"): resized to
/// tiny, huge and portrait sizes; the focus taken away and given back in the middle of a throw; closed (the close
/// button, or SIGTERM) while a scene loads or while the consent popup is open; a click and a key tap each shorter than
/// a frame. It reports on standard output what the
/// game saw ("size W H", "pause True", "scene NAME"), every hook error ("hook error ..."), "quit hook" from the quit hooks and, last,
/// "exit CODE".</summary>
public static partial class WindowAbuseProgram
{
    public const string Argument = "--window-abuse";

    /// <summary>A preference set just before the window closes; the quit must save it.</summary>
    public const string MarkKey = "WINDOW_ABUSE_MARK";

    public enum Case { Resize, FocusDuringThrow, CloseWhileLoadPending, CloseDuringLoad, CloseInPopup, TerminateInPopup, ShortClickAndTap }

    /// <summary>The sizes the resize case gives the window in turn, as a player's window manager could.</summary>
    public static readonly (int W, int H)[] Sizes = [(1, 1), (64, 48), (3840, 2160), (480, 1280), (1, 900), (1280, 720)];

    private const int FramesPerSize = 5;

    [LibraryImport("libc", EntryPoint = "raise")]
    private static partial int Raise(int signal);

    public static int Run(string[] args)
    {
        var test = Enum.Parse<Case>(args[1]);
        var world = new World(new WorldOptions { Seed = 3, DataDirectory = args[2] });
        GameSetup.Configure(world);
        world.Scenes.SceneLoaded += name =>
        {
            world.CreateObject("Abuse Reporter").AddComponent<Reporter>();
            Say($"scene {name}");
        };
        var scene = test == Case.FocusDuringThrow ? GameSetup.PRACTICE_SCENE : GameSetup.MAIN_MENU_SCENE;
        world.Scenes.Load(scene);
        using var signals = new QuitSignals();
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error }) { FrameTap = new SteadyClock() };
        signals.Attach(host);
        var script = new Script(world, test);
        var run = host.Run(new HostRunOptions { MaxFrames = 1200, BeforeFrame = script.Frame });
        foreach (var error in world.TakeHookErrors()) Say($"hook error in {error.Where}: {error.Error}");
        Say(RunSummary.Line(world, run.Frames));
        var code = signals.ExitCode ?? run.ExitCode;
        Say($"exit {code} frames {run.Frames}");
        return code;
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Script(World world, Case test)
    {
        private int _frame;
        private (int, int) _seen;
        private ulong _window;
        private (float X, float Y) _pointer;
        private int _pressAt = -1;

        public void Frame(World w)
        {
            var f = _frame++;
            if (f == 0) _window = WindowId();
            if ((w.Screen.Width, w.Screen.Height) != _seen)
            {
                _seen = (w.Screen.Width, w.Screen.Height);
                Say($"size {w.Screen.Width} {w.Screen.Height}");
            }
            switch (test)
            {
                case Case.Resize: Resize(f); break;
                case Case.FocusDuringThrow: Throw(f); break;
                case Case.CloseWhileLoadPending or Case.CloseDuringLoad: LoadThenClose(f); break;
                case Case.CloseInPopup or Case.TerminateInPopup: PopupThenClose(f); break;
                case Case.ShortClickAndTap: ClickThenTap(f); break;
            }
        }

        /// <summary>The X id of the game's window (raylib's own handle is not one), found by the process id GLFW puts on it.</summary>
        private static ulong WindowId()
        {
            var start = new ProcessStartInfo("xdotool", ["search", "--pid", Text(Environment.ProcessId)]) { RedirectStandardOutput = true };
            using var xdotool = Process.Start(start)!;
            var ids = xdotool.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            xdotool.WaitForExit();
            return ulong.Parse(ids.Single(), CultureInfo.InvariantCulture);
        }

        /// <summary>Every size in turn on the menu, then again in a Classic run, then the window hidden and shown.</summary>
        private void Resize(int f)
        {
            var (step, at) = (f / FramesPerSize, f % FramesPerSize);
            var sizes = Sizes.Length;
            if (at == 1 && step < sizes) Size(Sizes[step]);
            if (f == FramesPerSize * sizes) Button("Classic").Click();
            if (at == 1 && step > sizes && step <= 2 * sizes) Size(Sizes[step - sizes - 1]);
            // hidden and shown again, as minimising does
            if (f == FramesPerSize * (2 * sizes + 1)) Xdotool("windowunmap", Id);
            if (f == FramesPerSize * (2 * sizes + 1) + 2) Xdotool("windowmap", Id);
            if (f == FramesPerSize * (2 * sizes + 2)) Close(terminate: false);
        }

        private string Id => _window.ToString(CultureInfo.InvariantCulture);

        private void Size((int W, int H) size) => Xdotool("windowsize", Id, Text(size.W), Text(size.H));

        /// <summary>Throws twice with the right hand once the practice combat has opened its drag area: presses on the
        /// weapon, drags it round and flicks it upward. In the focus case the focus goes away in the middle of the first
        /// drag and comes back before the flick; the second throw shows whether the hand still works.</summary>
        private void Throw(int f)
        {
            var hand = world.FindAll<WeaponThrower>().SingleOrDefault(t => !t._isLeft);
            if (_pressAt < 0)
            {
                if (hand is not { Weapon: not null, _pointerCollider.Enabled: true }) return;
                var p = Camera.Main(world)!.WorldToScreenPoint(hand._weaponSlot!.Position);
                _pointer = (p.X, world.Screen.Height - p.Y);
                _pressAt = f + 3;
            }
            const int gesture = 40, pause = 25;
            var t = f - _pressAt;
            if (t < -3) return;
            var attempt = t < gesture + pause ? 0 : 1;
            var at = attempt == 0 ? t : t - gesture - pause - 3;
            if (attempt == 1 && at == -3)
                Say($"{RunSummary.Line(world, f)} weapon {hand!.Weapon != null} drag area {hand._pointerCollider!.Enabled}");
            if (at <= gesture) Gesture(hand!, at, loseFocus: attempt == 0 && test == Case.FocusDuringThrow);
            if (attempt == 1 && at == gesture + 20) Close(terminate: false);
        }

        private void Gesture(WeaponThrower hand, int t, bool loseFocus)
        {
            const int lose = 12, regain = 24, release = 36;
            if (t == -3) Xdotool("mousemove", Text((int)_pointer.X), Text((int)_pointer.Y));
            if (t == 0) Xdotool("mousedown", "1");
            if (t > 0 && t < release - 3)
            {
                var angle = t * 0.6;
                Xdotool("mousemove", Text((int)(_pointer.X + 60 * Math.Cos(angle))), Text((int)(_pointer.Y - 60 + 60 * Math.Sin(angle))));
            }
            if (t == lose) Say($"dragging {hand.IsDragging}");
            if (t == lose && loseFocus) X11Window.Focus(null);
            if (t == lose + 3) Say($"dragging a while later {hand.IsDragging}");
            if (t == regain && loseFocus) X11Window.Focus(_window);
            // the focus loss paused the run behind its overlay, which stays until the player resumes it
            if (t == regain + 2 && loseFocus) Xdotool("keydown", "Escape");
            if (t == regain + 5 && loseFocus) Xdotool("keyup", "Escape");
            if (t == release - 3) Xdotool("mousemove", Text((int)_pointer.X), Text((int)_pointer.Y - 300));
            if (t == release) Xdotool("mouseup", "1");
        }

        private void LoadThenClose(int f)
        {
            if (f != 10) return;
            var classic = Button("Classic");
            // a click read by the menu in its update asks for a scene that swaps in at the next frame's start
            if (test == Case.CloseWhileLoadPending) world.MainThread.Post(_ => classic.Click(), null);
            else classic.Click();
            Close(terminate: false);
        }

        private void PopupThenClose(int f)
        {
            if (f == 10) Button(PrivacyMenuEntry.BUTTON_NAME).Click();
            // the popup laid out for a window squeezed to a pixel, then turned portrait
            if (f == 13) Size((1, 1));
            if (f == 16) Size((480, 1280));
            if (f == 20)
            {
                Say($"popup {world.FindAll<Canvas>().Any(c => c.GameObject.Name == Corvane.UserConsent.AConsentArea.CANVAS_NAME)}");
                Close(terminate: test == Case.TerminateInPopup);
            }
        }

        /// <summary>Clicks Classic on the menu, then taps Escape in the run (which opens the pause overlay), each press
        /// and release sent at once while the frame waits, so that both arrive between the same two frames; then says
        /// whether the run stands paused and closes.</summary>
        private void ClickThenTap(int f)
        {
            var scene = world.Scenes.ActiveSceneName;
            if (f == 10)
            {
                var (min, max) = Button("Classic").Rect.WorldCorners;
                var (x, y) = ((int)((min.X + max.X) / 2), world.Screen.Height - (int)((min.Y + max.Y) / 2));
                Xdotool("mousemove", Text(x), Text(y), "click", "1");
            }
            if (scene == GameSetup.CLASSIC_SCENE && _pressAt < 0) _pressAt = f + 20;
            if (f == _pressAt) Xdotool("key", "--delay", "0", "Escape");
            if (_pressAt > 0 && f == _pressAt + 30) Say($"run paused {world.Time.IsPaused}");
            if (_pressAt > 0 && f == _pressAt + 40) Close(terminate: false);
        }

        private void Close(bool terminate)
        {
            world.Preferences.SetInt(MarkKey, 1);
            if (terminate) Raise(15);
            else X11Window.RequestClose(_window);
        }

        private Button Button(string name) => world.FindAll<Button>().First(b => b.GameObject.Name == name);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Xdotool(params string[] arguments)
    {
        using var xdotool = Process.Start("xdotool", arguments);
        xdotool.WaitForExit(5_000);
    }

    /// <summary>Says what the game's hooks saw.</summary>
    private sealed class Reporter : Component
    {
        protected internal override void OnApplicationPause(bool paused) => Say($"pause {paused}");
        protected internal override void OnApplicationQuit() => Say("quit hook");
    }
}
