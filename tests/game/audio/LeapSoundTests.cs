/*
 * Plays out an arena fight and checks that a leap sounds once, however many times the monster's
 * spawn event was raised.
 */
using System.Numerics;
using Engine.Audio;
using Game.Audio;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Tests.Game.Monsters;

namespace Tests.Game.Audio;

public class LeapSoundTests
{
    [Fact]
    public void A_leap_is_heard_once_even_from_a_monster_that_announced_its_spawn_twice()
    {
        var arena = new MonsterArena();
        arena.World.CreateObject("Sounds").AddComponent<GameSounds>();
        arena.AddPlayer();
        arena.Wall();
        var monster = arena.Grunt(new Vector3(0f, 0f, 5f));
        // A handler that hooked the monster anew on each announcement would play its leap twice.
        EventManager.Instance.Raise(new OnMonsterSpawn(monster));
        monster.StartCombat();
        arena.Host.StepSeconds(0.5f);
        var audio = AudioSystem.Of(arena.World);

        for (var i = 0; i < 3; i++) arena.Land(arena.Throw(new Vector3(-4f, 1.5f, 12f)));
        arena.Host.StepSeconds(1.1f);

        Assert.Equal(1, audio.Played.Count(name => name == "leap"));
    }
}
