/*
 * Checks the clips of SoundBank and how a running game plays, loops and mutes them. The clip
 * theory needs no host and looks only at samples and WAV bytes. The other tests start a world
 * through DungeonRun or Launch, cause game events, and read the outcome from the AudioSystem of
 * that world.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine;
using Game.Audio;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Audio;

public class GameSoundsTests
{
    /// <summary>
    /// Each name also serves as the expected clip.Name.
    /// </summary>
    public static TheoryData<string> Clips => new() { "throw", "hit", "block", "miss", "leap", "heart_lost", "death", "ruby", "ambience" };

    /// <summary>
    /// An unknown name falls through to Ambience, so a name added to Clips without an arm here
    /// fails the name check.
    /// </summary>
    private static SoundClip ClipNamed(string name) => name switch
    {
        "throw" => SoundBank.Throw,
        "hit" => SoundBank.Hit,
        "block" => SoundBank.Block,
        "miss" => SoundBank.Miss,
        "leap" => SoundBank.Leap,
        "heart_lost" => SoundBank.HeartLost,
        "death" => SoundBank.Death,
        "ruby" => SoundBank.Ruby,
        _ => SoundBank.Ambience,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_generated_sound_is_audible_unclipped_and_a_valid_wave_file(string name)
    {
        var clip = ClipNamed(name);
        // Widened to int first, because Math.Abs throws on short.MinValue; as an int it gives
        // 32768, which the range below rejects.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Duration, 0.1f, 10f);
        // The peak must lie from 8191 to 32766, so a sample at full scale counts as clipped.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size field leaves out the first eight bytes, the tag and the field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // Offset 40 holds the data size in a plain 44-byte header, at two bytes a sample.
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    [Fact]
    public void The_dungeon_plays_its_ambience_and_the_menu_does_not()
    {
        var run = new DungeonRun();
        Assert.Same(SoundBank.Ambience, AudioSystem.Of(run.World).Loop);

        run.World.Scenes.Load(GameSetup.MAIN_MENU_SCENE);
        run.Host.Step();
        Assert.Null(AudioSystem.Of(run.World).Loop);
    }

    [Fact]
    public void A_run_sounds_its_throws_lost_hearts_rubies_and_deaths()
    {
        var run = new DungeonRun();
        var audio = AudioSystem.Of(run.World);
        var weapon = run.World.CreateObject("Knife").AddComponent<Weapon>();

        EventManager.Instance.Raise(new OnWeaponThrown(weapon));
        run.Player.Health.Remove(1);
        // Giving the heart back must add nothing to the list below.
        run.Player.Health.Add(1);
        PlayerWallet.Instance!.Ruby.Add(1);
        EventManager.Instance.Raise(new OnMonsterDeath(run.World.CreateObject("Grunt").AddComponent<Monster>()));

        // The match is exact, so the ambience, which is held in Loop, must not appear among the
        // played sounds.
        Assert.Equal(["throw", "heart_lost", "ruby", "death"], audio.Played);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_the_choice_outlives_the_launch_while_the_command_line_mute_does_not()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("cb-audio-").FullName;
        try
        {
            // Each launch builds a new world over the same data directory, through which the
            // choice is carried on.
            var first = Launch(dataDirectory);
            first.TapKey(Key.M);
            Assert.True(AudioSystem.Of(first.World).Muted);
            EventManager.Instance.Raise(new OnMonsterDeath(first.World.CreateObject("Grunt").AddComponent<Monster>()));
            // A death that would otherwise sound is not even counted while muted.
            Assert.Equal(0, AudioSystem.Of(first.World).PlayCount);

            var second = Launch(dataDirectory);
            Assert.True(AudioSystem.Of(second.World).Muted);
            second.TapKey(Key.M);
            Assert.False(AudioSystem.Of(second.World).Muted);

            // The saved choice is unmuted by now, so this mute comes from the option alone; the
            // launch after it, without the option, shows that it was not saved.
            var third = Launch(dataDirectory, forceMute: true);
            Assert.True(AudioSystem.Of(third.World).Muted);
            Assert.False(AudioSystem.Of(Launch(dataDirectory).World).Muted);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static HeadlessHost Launch(string dataDirectory, bool forceMute = false)
    {
        var host = GameHost.Create(new WorldOptions { DataDirectory = dataDirectory }, game: new GameOptions { Mute = forceMute });
        host.Start(GameSetup.CLASSIC_SCENE);
        return host;
    }
}
