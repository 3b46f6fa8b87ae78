using System.Numerics;
using Engine.Hosting;
using Engine;
using Game.Code.Gameplay;
using Game.Code;
using Game.Code.Patterns;
using Game.Setup;

namespace Tests.Game.Weapons;

/// <summary>Where on a monster a flick goes is the flick's to choose: aimed at a shield-bearer's head above its shield,
/// a person's usual flicks come down onto the head; aimed at its middle, they meet the shield.</summary>
public class PartAimTests
{
    private static readonly PersonFlick[] Flicks =
    [
        new(0.3f, 0.1f), new(0.42f, 0.12f), new(0.5f, 0.2f), new(0.6f, 0.15f),
        new(0.42f, 0.12f, ReleaseMoving: true, DegreesOff: 3f), new(0.42f, 0.12f, ReleaseMoving: true, DegreesOff: -3f),
        new(0.35f, 0.25f, ReleaseMoving: true),
    ];

    /// <summary>An Outsmart run stopped at its first fight once its monsters have risen, with the shield-bearer in it;
    /// none if that fight has none.</summary>
    private static (HeadlessHost Host, Monster Bearer)? AtAShieldBearer(int seed)
    {
        var host = GameHost.Create(new WorldOptions { Seed = seed });
        host.Start(GameSetup.OUTSMART_SCENE);
        Assert.True(host.RunUntil(() => DungeonMonsterManager.Instance?.CombatingMonsters.Count > 0, 60 * 60), "no combat in a minute's walk");
        host.StepSeconds(1.2f);
        var bearer = DungeonMonsterManager.Instance!.CombatingMonsters.FirstOrDefault(m => m.GameObject.Name.StartsWith("Shield", StringComparison.Ordinal));
        return bearer == null ? null : (host, bearer);
    }

    /// <summary>The name of what a flick at <paramref name="part"/> of the shield-bearer struck first: a monster's part,
    /// or "" for anything else; null when it struck nothing.</summary>
    private static string? Struck(HeadlessHost host, Monster bearer, bool left, PersonFlick flick, string part)
    {
        var camera = CameraManager.Instance!.Main!;
        var hand = host.World.FindAll<WeaponThrower>().First(h => h._isLeft == left);
        string? struck = null;
        WeaponCollisionDelegate onCollision = (_, contact, hitMonster) => struck ??= hitMonster ? contact.OtherCollider.GameObject.Name : "";
        EventManager.EventDelegate<OnWeaponThrown> onThrown = e => e.Weapon.OnCollision += onCollision;
        EventManager.Instance.AddListener(onThrown);
        flick.Throw(host, camera, hand, PersonFlick.Middle(bearer, part));
        EventManager.Instance.RemoveListener(onThrown);
        return struck;
    }

    private static List<string> FlicksAt(string part)
    {
        var results = new List<string>();
        for (var seed = 1; seed <= 12; seed++)
            foreach (var left in new[] { true, false })
                foreach (var flick in Flicks)
                {
                    if (AtAShieldBearer(seed) is not var (host, bearer)) break;
                    results.Add(Struck(host, bearer, left, flick, part) ?? "");
                }
        return results;
    }

    [Fact]
    public void Flicks_at_a_shield_bearer_s_head_come_down_onto_it_and_flicks_at_its_middle_meet_the_shield()
    {
        var atHead = FlicksAt("Head");
        var atMiddle = FlicksAt("Torso");
        var heads = atHead.Count(r => r == "Head");
        var what = $"at the head: {Tally(atHead)}; at the middle: {Tally(atMiddle)}";
        Assert.True(atHead.Count >= 50, $"too few fights with a shield-bearer: {what}");
        // before the aim help followed the flick's line, 6 of these 98 flicks at the head struck it (now about 30)
        Assert.True(heads >= atHead.Count / 6, what);
        Assert.True(heads > 3 * atMiddle.Count(r => r == "Head"), what);
        Assert.True(atMiddle.Count(r => r == "Shield") > atMiddle.Count / 2, what);
    }

    /// <summary>What the left hand's mark says while a flick from it towards <paramref name="part"/> of the
    /// shield-bearer is still under way, in the first Outsmart fight that has one.</summary>
    private static string ShownWhileFlickingAt(string part)
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            if (AtAShieldBearer(seed) is not var (host, bearer)) continue;
            var camera = CameraManager.Instance!.Main!;
            var hand = host.World.FindAll<WeaponThrower>().First(h => h._isLeft);
            var mark = hand.GetComponent<LandingMark>()!;
            var slot = PersonFlick.ToScreen(camera, hand._weaponSlot!.Position);
            var aimed = PersonFlick.ToScreen(camera, PersonFlick.Middle(bearer, part));
            host.MovePointer(slot.X, slot.Y);
            host.StepSeconds(0.5f);
            host.PressPointer();
            host.Step();
            // most of the way there in a tenth of a second, still moving
            for (var i = 1; i <= 6; i++)
            {
                var p = Vector2.Lerp(slot, aimed, i / 8f);
                host.MovePointer(p.X, p.Y);
                host.Step();
            }
            return mark.PartShown;
        }
        throw new InvalidOperationException("no fight with a shield-bearer");
    }

    [Theory]
    [InlineData("Head", LandingMark.HEAD_TEXT)]
    [InlineData("Torso", LandingMark.SHIELD_TEXT)]
    public void Before_the_release_the_mark_says_which_part_the_throw_would_meet(string part, string shown) =>
        Assert.Equal(shown, ShownWhileFlickingAt(part));

    private static string Tally(List<string> results) =>
        string.Join(", ", results.GroupBy(r => r == "" ? "nothing" : r).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
}
