using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Autoplay;
using CorridorBlades;
using Engine.Hosting;
using Engine.UI;
using Engine.Window;
using Engine;
using Game.Code.Gameplay;
using Game.Content;
using Game.Desktop.Hints;
using Game.Desktop;
using Game.Setup;
using Game.View;

namespace Tests.Window;

/// <summary>The real game in a window, played through xdotool ("dotnet Tests.dll --window-desktop CASE DATA"): a run
/// paused and resumed with Escape, the effects slider dragged, fullscreen switched with F11, and a launch that reports
/// where its window opened. It prints what the game saw, one fact a line, and "exit CODE" last.</summary>
public static class DesktopWindowProgram
{
    public const string Argument = "--window-desktop";

    public enum Case { Pause, Slider, Fullscreen, Placement, Hint }

    public static int Run(string[] args)
    {
        var test = Enum.Parse<Case>(args[1]);
        var world = new World(new WorldOptions { Seed = 3, DataDirectory = args[2] });
        GameSetup.Configure(world);
        // the built-in player stands in for a newcomer's hand: added to the scene, not asked for (a run asked to be
        // played by it is a demo, which shows no hints)
        if (test == Case.Hint)
            world.Scenes.SceneLoaded += _ => new BuiltInPlayer(AutoplaySkill.Default).Join(PlayView.AddTo(world));
        world.Scenes.Load(test switch { Case.Pause => GameSetup.CLASSIC_SCENE, Case.Hint => GameSetup.PRACTICE_SCENE, _ => GameSetup.MAIN_MENU_SCENE });
        using var signals = new QuitSignals();
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error }) { FrameTap = new SteadyClock() };
        signals.Attach(host);
        var script = new Script(world, test);
        var run = host.Run(new HostRunOptions { MaxFrames = 1500, BeforeFrame = script.Frame });
        foreach (var error in world.TakeHookErrors()) Say($"hook error in {error.Where}: {error.Error}");
        var code = signals.ExitCode ?? run.ExitCode;
        Say($"exit {code} frames {run.Frames}");
        return code;
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private static string Text(float n) => ((int)MathF.Round(n)).ToString(CultureInfo.InvariantCulture);

    private static void Xdotool(params string[] arguments)
    {
        using var xdotool = Process.Start("xdotool", arguments);
        xdotool.WaitForExit(5_000);
    }

    private sealed class Script(World world, Case test)
    {
        private int _frame;
        private int _at = -1;
        private float _walked;
        private double _gameTime;
        private List<Vector3> _pose = [];

        public void Frame(World w)
        {
            var f = _frame++;
            // keys go to the window under the pointer on a display without a window manager
            if (f == 2) Mouse("mousemove", world.Screen.Width / 2f, world.Screen.Height / 2f);
            switch (test)
            {
                case Case.Pause: Pause(f); break;
                case Case.Slider: Slider(f); break;
                case Case.Fullscreen: Fullscreen(f); break;
                case Case.Placement: Placement(f); break;
                case Case.Hint: Hint(); break;
            }
        }

        /// <summary>Once the walk is at full speed: Escape held for a few frames, a second of pause, Escape again.</summary>
        private void Pause(int f)
        {
            var mover = world.FindFirst<PlayerCorridorMover>();
            if (_at < 0)
            {
                if (mover is not { AccelerationValue: >= 1f }) return;
                _at = f;
            }
            var t = f - _at;
            if (t == 0) Key("Escape", down: true);
            if (t == 4) Key("Escape", down: false);
            if (t == 10)
            {
                Say($"paused {world.Application.IsPaused} overlay {world.FindFirst<PauseMenu>()!.IsOpen}");
                (_walked, _gameTime, _pose) = (mover!.OverallPassedDistance, world.Time.GameTimeAsDouble, Pose());
            }
            if (t == 70)
            {
                Say($"walk still {mover!.OverallPassedDistance == _walked} time still {world.Time.GameTimeAsDouble == _gameTime} monsters still {Pose().SequenceEqual(_pose)}");
                Key("Escape", down: true);
            }
            if (t == 74) Key("Escape", down: false);
            if (t == 80) Say($"paused {world.Application.IsPaused} overlay {world.FindFirst<PauseMenu>()!.IsOpen}");
            if (t == 140)
            {
                Say($"walked on {mover!.OverallPassedDistance > _walked} monsters moved {!Pose().SequenceEqual(_pose)}");
                world.Application.Quit();
            }
        }

        /// <summary>Every monster's parts, where they are: a pose that changes shows time passing.</summary>
        private List<Vector3> Pose()
        {
            var parts = new List<Vector3>();
            foreach (var monster in world.FindAll<Monster>())
                if (monster.Animator is { } animator)
                    foreach (var body in monster.BodyParts) parts.Add(body.Transform.Position);
            return parts;
        }

        /// <summary>SETTINGS clicked, then the effects slider pressed at its right end and dragged to a quarter.</summary>
        private void Slider(int f)
        {
            if (f == 10) Press(Button(MainMenuBuilder.SETTINGS_BUTTON).Rect);
            if (f == 13) Xdotool("mouseup", "1");
            var slider = DesktopUI.Of(world)?.Settings?.EffectsSlider;
            if (f == 29) Say($"settings shown {slider?.IsActiveAndEnabled}");
            if (slider == null || f < 30) return;
            var (min, max) = slider.GetComponent<RectTransform>()!.WorldCorners;
            var y = world.Screen.Height - (min.Y + max.Y) / 2f;
            if (f == 30) Mouse("mousemove", max.X - 2f, y);
            if (f == 32) Xdotool("mousedown", "1");
            for (var i = 1; i <= 10; i++)
                if (f == 32 + 2 * i) Mouse("mousemove", max.X - 2f - i * (max.X - 2f - (min.X + (max.X - min.X) * 0.25f)) / 10f, y);
            if (f == 56) Xdotool("mouseup", "1");
            if (f == 62)
            {
                Say($"slider {slider.Value.ToString("0.00", CultureInfo.InvariantCulture)}");
                world.Application.Quit();
            }
        }

        /// <summary>F11 on, the size it gave, F11 off, the size after.</summary>
        private void Fullscreen(int f)
        {
            if (f == 5) Say($"window {world.Screen.Width} {world.Screen.Height}");
            if (f == 10) Key("F11", down: true);
            if (f == 13) Key("F11", down: false);
            if (f == 40) Say($"fullscreen {DesktopSettings.Of(world).Fullscreen} window {world.Screen.Width} {world.Screen.Height}");
            if (f == 50) Key("F11", down: true);
            if (f == 53) Key("F11", down: false);
            if (f == 80)
            {
                Say($"fullscreen {DesktopSettings.Of(world).Fullscreen} window {world.Screen.Width} {world.Screen.Height}");
                world.Application.Quit();
            }
        }

        private HintRules.Hint _hint;

        /// <summary>Reports each hint as it comes and goes while the built-in player learns to throw; quits once the
        /// throw is learned.</summary>
        private void Hint()
        {
            var hints = world.FindFirst<FirstRunHints>();
            if (hints == null || hints.Shown == _hint) return;
            _hint = hints.Shown;
            Say($"hint {_hint} shown {hints._root!.ActiveInHierarchy} learned {hints.Rules.ThrowLearned}");
            if (hints.Rules.ThrowLearned) world.Application.Quit();
        }

        /// <summary>Reports where the window opened, moves and resizes it, and quits, which keeps the new placement.</summary>
        private void Placement(int f)
        {
            if (f == 5 && WindowRequests.Of(world).Placement is { } opened)
                Say($"opened {opened.X} {opened.Y} {opened.Width} {opened.Height}");
            if (f == 10)
            {
                var window = WindowId();
                Xdotool("windowsize", window, "900", "600");
                Xdotool("windowmove", window, "120", "90");
            }
            if (f == 40) world.Application.Quit();
        }

        private static string WindowId()
        {
            var start = new ProcessStartInfo("xdotool", ["search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)])
            { RedirectStandardOutput = true };
            using var xdotool = Process.Start(start)!;
            var ids = xdotool.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            xdotool.WaitForExit();
            return ids.Single();
        }

        /// <summary>Presses the mouse over the middle of <paramref name="rect"/>; the release must come frames later.</summary>
        private void Press(RectTransform rect)
        {
            var (min, max) = rect.WorldCorners;
            Mouse("mousemove", (min.X + max.X) / 2f, world.Screen.Height - (min.Y + max.Y) / 2f);
            Xdotool("mousedown", "1");
        }

        /// <summary>Moves the mouse to window pixel (x, y), y down, through the window's own place on the screen.</summary>
        private void Mouse(string action, float x, float y)
        {
            var at = WindowRequests.Of(world).Placement ?? new WindowPlacement(0, 0, 0, 0);
            Xdotool(action, Text(at.X + x), Text(at.Y + y));
        }

        private static void Key(string name, bool down) => Xdotool(down ? "keydown" : "keyup", name);

        private Button Button(string name) => world.FindAll<Button>().First(b => b.GameObject.Name == name);
    }
}
