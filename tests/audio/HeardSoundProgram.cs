using System.Diagnostics;
using System.Globalization;
using Autoplay;
using Engine.Audio;
using Engine.Hosting;
using Engine.Window;
using Engine;
using Game.Content;
using Game.Setup;

namespace Tests.Audio;

/// <summary>The real game in a window with its sound on ("dotnet Tests.dll --heard-sound DATA"): Practice played by the
/// built-in player, with the ambience loop off so that each sound stands against silence. On the clock every process
/// shares (<see cref="Stopwatch"/>, in seconds) it prints every sound the game plays ("sound NAME T"); once a throw and
/// a hit have sounded it presses M for real (xdotool) and prints "muted T" when the game is muted, then plays on for
/// three seconds and until a throw has been made in silence, printing each such throw ("silent throw T"), and ends.</summary>
public static class HeardSoundProgram
{
    public const string Argument = "--heard-sound";

    /// <summary>How long the run goes on after the game is muted.</summary>
    public const double MutedSeconds = 3;

    public static int Run(string[] args)
    {
        var world = new World(new WorldOptions { Seed = 3, DataDirectory = args[1] });
        GameSetup.Configure(world, new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        // the ambience plays under everything; without it a sound is the only thing heard. The scene starts it as it is
        // built, before the first frame's script can stop it, and the first frame can take a second on a busy machine
        world.Scenes.SceneLoaded += _ => AudioSystem.Of(world).SetLoop(null);
        world.Scenes.Load(GameSetup.PRACTICE_SCENE);
        var script = new Script();
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error });
        var run = host.Run(new HostRunOptions { MaxFrames = 60 * 60, BeforeFrame = script.Frame, StopWhen = script.Done });
        Say($"exit {run.ExitCode}");
        return run.ExitCode;
    }

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Script
    {
        private int _played;
        private int _throws;
        private int _silentThrows;
        private bool _heardThrow, _heardHit;
        private int _keyDownFrame = -1;
        private int _frame;
        private double _mutedAt = -1;

        public void Frame(World world)
        {
            _frame++;
            var audio = AudioSystem.Of(world);
            audio.SetLoop(null);
            var statistics = RunStatistics.Of(world);
            if (audio.PlayCount > _played)
            {
                foreach (var name in audio.Played.TakeLast(audio.PlayCount - _played))
                {
                    Say($"sound {name} {Text(Now)}");
                    _heardThrow |= name == "throw";
                    _heardHit |= name == "hit";
                }
                _played = audio.PlayCount;
            }
            if (statistics.Throws > _throws)
            {
                if (audio.Muted)
                {
                    Say($"silent throw {Text(Now)}");
                    _silentThrows++;
                }
                _throws = statistics.Throws;
            }
            // a key held for a few frames, as a person presses it
            if (_heardThrow && _heardHit && _keyDownFrame < 0)
            {
                _keyDownFrame = _frame;
                Xdotool("keydown", "m");
            }
            if (_keyDownFrame > 0 && _frame == _keyDownFrame + 5) Xdotool("keyup", "m");
            if (audio.Muted && _mutedAt < 0)
            {
                _mutedAt = Now;
                Say($"muted {Text(_mutedAt)}");
            }
        }

        // the seconds are the machine's: on a loaded one they can pass before the built-in player throws again, so the
        // run also waits for one throw made in silence (the frame cap still ends it)
        public bool Done(World world) => _mutedAt >= 0 && Now - _mutedAt > MutedSeconds && _silentThrows > 0;
    }

    private static void Xdotool(params string[] arguments)
    {
        using var xdotool = Process.Start("xdotool", arguments);
        xdotool.WaitForExit(5_000);
    }

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}
