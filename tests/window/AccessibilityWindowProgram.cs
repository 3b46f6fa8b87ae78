using System.Diagnostics;
using System.Globalization;
using CorridorBlades;
using Engine.Hosting;
using Engine.UI;
using Engine.Window;
using Engine;
using Game.Code;
using Game.Code.Gameplay;
using Game.Content;
using Game.Desktop;
using Game.Setup;

namespace Tests.Window;

/// <summary>The real game in a window, driven through xdotool ("dotnet Tests.dll --window-access CASE DATA"): reduced
/// motion switched on in SETTINGS, ACCESSIBILITY, then a Classic run walked at full speed; or the mute key set to K on
/// the KEYS screen, then K and M pressed; or click to throw switched on, then in a Classic run's first fight a hand
/// clicked and then a monster; or, paused in a Classic run's first fight, precision aim's key set to P on the pause
/// overlay's KEYS, then, resumed, B and P pressed. It prints what the game saw, one fact a line, and "exit CODE" last.</summary>
public static class AccessibilityWindowProgram
{
    public const string Argument = "--window-access";

    public enum Case { ReducedMotion, RebindMute, ClickToThrow, RebindInRun }

    public static int Run(string[] args)
    {
        var test = Enum.Parse<Case>(args[1]);
        var world = new World(new WorldOptions { Seed = 3, DataDirectory = args[2] });
        GameSetup.Configure(world);
        world.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
        using var signals = new QuitSignals();
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error }) { FrameTap = new SteadyClock() };
        signals.Attach(host);
        var script = new Script(world, test);
        var run = host.Run(new HostRunOptions { MaxFrames = 2400, BeforeFrame = script.Frame });
        foreach (var error in world.TakeHookErrors()) Console.WriteLine($"hook error in {error.Where}: {error.Error}");
        var code = signals.ExitCode ?? run.ExitCode;
        Console.WriteLine($"exit {code} frames {run.Frames}");
        return code;
    }

    private sealed class Script(World world, Case test)
    {
        private int _frame;
        private int _walkingSince = -1;
        private readonly HashSet<float> _heights = new();

        public void Frame(World w)
        {
            var f = _frame++;
            if (f == 2) Mouse(world.Screen.Width / 2f, world.Screen.Height / 2f);
            if (test == Case.RebindInRun)
            {
                RebindInRun(f);
                return;
            }
            if (f == 10) Click(MainMenuBuilder.SETTINGS_BUTTON);
            if (f == 30) Click(SettingsScreen.ACCESSIBILITY_BUTTON);
            if (test == Case.RebindMute)
            {
                RebindMute(f);
                return;
            }
            if (test == Case.ClickToThrow)
            {
                ClickToThrow(f);
                return;
            }
            if (f == 50) Click(AccessibilityScreen.REDUCED_MOTION + " Switch");
            if (f == 70)
            {
                Say($"reduced motion {DesktopSettings.Of(world).ReducedMotion}");
                Key("Escape");
            }
            if (f == 80) Key("Escape");
            if (f == 95) Click("Classic");
            if (f < 100) return;
            var mover = world.FindFirst<PlayerCorridorMover>();
            var cameras = CameraManager.Instance;
            if (mover is not { AccelerationValue: >= 1f } || cameras?.Target == null) return;
            if (_walkingSince < 0) _walkingSince = f;
            _heights.Add(cameras.Target.LocalPosition.Y);
            if (f - _walkingSince == 60)
            {
                Say($"walking heights {_heights.Count}");
                world.Application.Quit();
            }
        }

        /// <summary>KEYS, the mute key's button, K; back to the menu; then M (no longer the mute key) and K.</summary>
        private void RebindMute(int f)
        {
            var audio = global::Engine.Audio.AudioSystem.Of(world);
            if (f == 50) Click(AccessibilityScreen.KEYS_BUTTON);
            if (f == 70) Click(KeysScreen.KEY_PREFIX + global::Game.Code.GameKey.Mute);
            if (f == 80) Key("k");
            if (f == 95)
            {
                Say($"mute key {(global::Game.Code.KeyBindings.Of(world)[global::Game.Code.GameKey.Mute])} muted {audio.Muted}");
                Key("Escape");
            }
            if (f == 105) Key("Escape");
            if (f == 115) Key("Escape");
            if (f == 130)
            {
                Say($"screens closed {DesktopUI.Of(world)?.Settings?.IsShown == false && world.FindFirst<KeysScreen>() == null}");
                Key("m");
            }
            if (f == 145)
            {
                Say($"after M muted {audio.Muted}");
                Key("k");
            }
            if (f == 160)
            {
                Say($"after K muted {audio.Muted}");
                world.Application.Quit();
            }
        }

        private int _fightSince = -1;
        private const float WALK_SPEED = 4f;

        /// <summary>Classic; at the first fight Escape, SETTINGS, ACCESSIBILITY, KEYS, precision aim's key, P; back
        /// to the pause overlay, RESUME; then B (no longer the key) and P.</summary>
        private void RebindInRun(int f)
        {
            // the menu is given the time it has in the other cases before its button is clicked
            if (f == 95) Click("Classic");
            if (f < 100) return;
            if (_fightSince < 0)
            {
                if (DungeonMonsterManager.Instance?.CombatingMonsters is { Count: > 0 }) _fightSince = f;
                return;
            }
            var hand = world.FindAll<WeaponThrower>().FirstOrDefault(h => !h._isLeft);
            var t = f - _fightSince;
            if (t == 30) Key("Escape");
            if (t == 45) Click(PauseMenu.SETTINGS_BUTTON);
            if (t == 60) Click(SettingsScreen.ACCESSIBILITY_BUTTON);
            if (t == 75) Click(AccessibilityScreen.KEYS_BUTTON);
            if (t == 90) Click(KeysScreen.KEY_PREFIX + GameKey.PrecisionAim);
            if (t == 100) Key("p");
            if (t == 115)
            {
                Say($"paused {world.Application.IsPaused} precision key {KeyBindings.Of(world)[GameKey.PrecisionAim]}");
                Key("Escape");
            }
            if (t == 125) Key("Escape");
            if (t == 135) Key("Escape");
            if (t == 150) Click(PauseMenu.RESUME_BUTTON);
            if (t == 170)
            {
                Say($"resumed {!world.Application.IsPaused} precise {hand?.PrecisionAim}");
                Key("b");
            }
            if (t == 185)
            {
                Say($"after B precise {hand?.PrecisionAim}");
                Key("p");
            }
            if (t == 200)
            {
                Say($"after P precise {hand?.PrecisionAim}");
                world.Application.Quit();
            }
        }

        /// <summary>Click to throw on; back to the menu, Classic; at the first fight the left hand, then the monster.</summary>
        private void ClickToThrow(int f)
        {
            if (f == 50) Click(AccessibilityScreen.CLICK_TO_THROW + " Switch");
            if (f == 70)
            {
                Say($"click to throw {ThrowControls.Of(world).ClickToThrow}");
                Key("Escape");
            }
            if (f == 80) Key("Escape");
            if (f == 95) Click("Classic");
            if (f < 100) return;
            var monsters = DungeonMonsterManager.Instance?.CombatingMonsters;
            if (_fightSince < 0)
            {
                // the walk to the first fight is not what is tested, so it runs on a faster clock
                var fighting = monsters is { Count: > 0 };
                world.Time.TimeScale = fighting ? 1f : WALK_SPEED;
                if (fighting) _fightSince = f;
                return;
            }
            var camera = CameraManager.Instance?.Main;
            var left = world.FindAll<WeaponThrower>().FirstOrDefault(h => h._isLeft);
            if (camera == null || left == null || monsters is not { Count: > 0 }) return;
            if (f - _fightSince == 60) ClickAt(camera.WorldToScreenPoint(left._weaponSlot!.Position));
            if (f - _fightSince == 75) Say($"ready {left.IsReady}");
            if (f - _fightSince == 80) ClickAt(camera.WorldToScreenPoint(monsters[0].Transform.Position + System.Numerics.Vector3.UnitY));
            if (f - _fightSince == 95)
            {
                Say($"throws {RunStatistics.Of(world).Throws} ready {left.IsReady}");
                world.Application.Quit();
            }
        }

        private void ClickAt(System.Numerics.Vector3 screen)
        {
            Mouse(screen.X, world.Screen.Height - screen.Y);
            Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
        }

        private void Click(string name)
        {
            var button = world.FindAll<Button>().First(b => b.GameObject.Name == name);
            var (min, max) = button.Rect.WorldCorners;
            Mouse((min.X + max.X) / 2f, world.Screen.Height - (min.Y + max.Y) / 2f);
            Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
        }

        private void Mouse(float x, float y)
        {
            var at = WindowRequests.Of(world).Placement ?? new WindowPlacement(0, 0, 0, 0);
            Xdotool("mousemove", Text(at.X + x), Text(at.Y + y));
        }

        private static void Key(string name) => Xdotool("keydown", name, "sleep", "0.05", "keyup", name);

        private static string Text(float n) => ((int)MathF.Round(n)).ToString(CultureInfo.InvariantCulture);

        private static void Say(string line)
        {
            Console.WriteLine(line);
            Console.Out.Flush();
        }

        private static void Xdotool(params string[] arguments)
        {
            using var xdotool = Process.Start("xdotool", arguments);
            xdotool.WaitForExit(5_000);
        }
    }
}
