using System.Numerics;
using Engine.Hosting;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Utilities;
using Game.Code;
using Game.Content.Weapons;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Weapons;

/// <summary>A flick towards what the player sees goes to it: from either corner hand, flat or steep, short or long,
/// without precision aim.</summary>
public class AimTests
{
    /// <summary>The sideways distance from <paramref name="monster"/> at which the throw's curve passes its depth.</summary>
    private static float PassesBeside(PersonFlick.Outcome throwing, Vector3 monster)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i <= 200; i++)
        {
            var p = Bezier.GetPoint(throwing.Start, throwing.Control, throwing.Destination, i / 200f);
            if (MathF.Abs(p.Z - monster.Z) < 0.1f) best = MathF.Min(best, MathF.Abs(p.X - monster.X));
        }
        return best;
    }

    [Fact]
    public void Flat_flicks_from_a_corner_towards_a_monster_throw_and_go_towards_it()
    {
        var (hits, tries) = (0, 0);
        foreach (var degrees in new[] { 2f, 8f, 15f, 23f, 31f })
            foreach (var left in new[] { true, false })
                foreach (var depth in new[] { 4f, 6f })
                {
                    var monsterAt = new Vector3(0f, 0f, depth);
                    var range = new ThrowRange(primary: [WeaponTemplates.Knife], monsterAt: monsterAt);
                    range.StartCombat();
                    var hand = left ? range.Left : range.Right;
                    // towards the middle of the view: rightwards from the left hand, leftwards from the right one
                    var radians = degrees * MathF.PI / 180f;
                    var along = new Vector2((left ? 1f : -1f) * MathF.Cos(radians), MathF.Sin(radians));
                    var throwing = new PersonFlick(0.4f, 0.15f) { Direction = along }.Throw(range.Host, range.Camera, hand, monsterAt + Vector3.UnitY);
                    var what = $"a {degrees} degree flick from the {(left ? "left" : "right")} hand at a monster {depth} ahead";

                    Assert.True(throwing.Thrown, $"{what} threw nothing");
                    // the monster is 0.8 wide: the throw passes its depth at most a little beside its edge, never across the corridor
                    var beside = PassesBeside(throwing, monsterAt);
                    Assert.True(beside < 0.6f, $"{what} passes {beside:0.00} beside it (ends at {throwing.Destination})");
                    tries++;
                    if (throwing.HitMonster) hits++;
                }
        // straight ahead and 6 away, the corner's throws pass just beside the monster's edge: the steering suits the
        // monsters of a run, which stand across the corridor's width
        Assert.True(hits >= tries / 2, $"{hits} of {tries} flat flicks hit the monster");
    }

    private static readonly PersonFlick[] Flicks =
    [
        new(0.3f, 0.1f), new(0.42f, 0.12f), new(0.5f, 0.2f), new(0.6f, 0.15f),
        new(0.42f, 0.12f, ReleaseMoving: true, DegreesOff: 4f), new(0.42f, 0.12f, ReleaseMoving: true, DegreesOff: -4f),
        new(0.35f, 0.25f, ReleaseMoving: true),
    ];

    /// <summary>Rests on a hand, then flicks at the middle of the nearest fighting monster's torso as seen on screen.</summary>
    private static bool FlickAtWhatIsSeen(HeadlessHost host, bool left, PersonFlick flick)
    {
        var camera = CameraManager.Instance!.Main!;
        var monster = host.World.FindAll<Monster>().Where(m => m.IsAlive && m.IsInCombat)
            .OrderBy(m => Vector3.Distance(m.Transform.Position, camera.Transform.Position)).First();
        var hand = host.World.FindAll<WeaponThrower>().First(h => h._isLeft == left);
        return flick.Throw(host, camera, hand, PersonFlick.Middle(monster, "Torso")).HitMonster;
    }

    [Fact]
    public void Flicks_at_the_practice_dummy_from_either_hand_hit_it()
    {
        var (hits, tries) = (0, 0);
        foreach (var left in new[] { true, false })
            foreach (var flick in Flicks)
            {
                var host = GameHost.Create(new WorldOptions { Seed = 3 });
                host.Start(GameSetup.PRACTICE_SCENE);
                host.StepSeconds(1f);
                tries++;
                if (FlickAtWhatIsSeen(host, left, flick)) hits++;
            }
        Assert.True(hits >= tries - 2, $"{hits} of {tries} flicks at the dummy hit it");
    }

    [Fact]
    public void Flicks_at_the_first_monster_of_a_classic_run_hit_it_most_times()
    {
        var (hits, tries) = (0, 0);
        for (var seed = 1; seed <= 4; seed++)
            foreach (var left in new[] { true, false })
                foreach (var flick in Flicks)
                {
                    var host = GameHost.Create(new WorldOptions { Seed = seed });
                    host.Start(GameSetup.CLASSIC_SCENE);
                    Assert.True(host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters.Count > 0, 60 * 60), "no combat in a minute's walk");
                    // the monsters rise out of the floor first
                    host.StepSeconds(1.2f);
                    tries++;
                    if (FlickAtWhatIsSeen(host, left, flick)) hits++;
                }
        // most flicks, as a person aiming at what the screen shows expects; not all: a corner hand cannot tell how far
        // the monster stands
        Assert.True(hits > tries / 2, $"{hits} of {tries} flicks at the first monster of a run hit it");
    }

    /// <summary>A person who sees only the screen and never uses precision aim: in each fight they rest on a hand that
    /// holds a weapon, flick at the middle of the nearest monster's torso with one of their usual flicks, and go on
    /// until the run is decided. Three tries, as a newcomer would give it.</summary>
    [Fact]
    public void A_person_flicking_at_what_they_see_wins_a_classic_run_within_three_tries()
    {
        var results = new List<string>();
        for (var seed = 1; seed <= 3 && !results.Contains("win"); seed++)
        {
            var host = GameHost.Create(new WorldOptions { Seed = seed });
            host.Start(GameSetup.CLASSIC_SCENE);
            var (throws, left) = (0, false);
            while (GameSetup.Result(host.World) == RunResult.None && host.World.Time.FrameCount < 60 * 300)
            {
                var fighting = host.World.FindAll<Monster>().Any(m => m.IsAlive && m.IsInCombat);
                var hand = host.World.FindAll<WeaponThrower>().FirstOrDefault(h => h._isLeft == left);
                if (!fighting || hand is not { Weapon: not null, _pointerCollider.Enabled: true })
                {
                    host.Step();
                    continue;
                }
                // the monsters rise out of the floor first
                host.StepSeconds(0.5f);
                if (host.World.FindAll<Monster>().Any(m => m.IsAlive && m.IsInCombat))
                    FlickAtWhatIsSeen(host, left, Flicks[throws++ % Flicks.Length]);
                left = !left;
            }
            results.Add(GameSetup.Result(host.World).ToText());
        }
        Assert.Contains("win", results);
    }

    /// <summary>The part a person aims at on <paramref name="monster"/>, as the game tells them: a shield-bearer's head,
    /// above its shield; a flyer's body; anything else's torso.</summary>
    private static string AimedPart(Monster monster) =>
        monster.GameObject.Name.StartsWith("Shield", StringComparison.Ordinal) ? "Head" :
        monster.GameObject.Name.StartsWith("Flyer", StringComparison.Ordinal) ? "Body" : "Torso";

    /// <summary>As the Classic person above, in the other dungeon modes, aiming at the part the game tells them to:
    /// Outsmart within three tries, Arcade within five.</summary>
    [Theory]
    [InlineData(GameSetup.OUTSMART_SCENE, 3)]
    [InlineData(GameSetup.ARCADE_SCENE, 5)]
    public void A_person_flicking_at_what_they_see_wins_a_run_within_a_few_tries(string mode, int tries)
    {
        var results = new List<string>();
        for (var seed = 1; seed <= tries && !results.Contains("win"); seed++)
        {
            var host = GameHost.Create(new WorldOptions { Seed = seed });
            host.Start(mode);
            var (throws, left) = (0, false);
            while (GameSetup.Result(host.World) == RunResult.None && host.World.Time.FrameCount < 60 * 400)
            {
                var fighting = host.World.FindAll<Monster>().Any(m => m.IsAlive && m.IsInCombat);
                var hand = host.World.FindAll<WeaponThrower>().FirstOrDefault(h => h._isLeft == left);
                if (!fighting || hand is not { Weapon: not null, _pointerCollider.Enabled: true })
                {
                    host.Step();
                    continue;
                }
                // the monsters rise out of the floor first
                host.StepSeconds(0.5f);
                var camera = CameraManager.Instance!.Main!;
                var monster = host.World.FindAll<Monster>().Where(m => m.IsAlive && m.IsInCombat)
                    .OrderBy(m => Vector3.Distance(m.Transform.Position, camera.Transform.Position)).FirstOrDefault();
                if (monster != null) Flicks[throws++ % Flicks.Length].Throw(host, camera, hand, PersonFlick.Middle(monster, AimedPart(monster)));
                left = !left;
            }
            results.Add(GameSetup.Result(host.World).ToText());
        }
        Assert.True(results.Contains("win"), $"{mode}: {string.Join(", ", results)}");
    }
}
