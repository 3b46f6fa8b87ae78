using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Content.Monsters;
using Game.Content.Weapons;
using Tests.Game.Monsters;
using Xunit.Abstractions;

namespace Tests.Game.Weapons;

/// <summary>What moves in physics steps (50 a second) is drawn where it is between them, so that it moves in every
/// frame at any frame rate: a thrown weapon, a weapon that bounces off a wall and falls, and, moved in frames, a
/// monster's swaying part. Without the drawn poses a frame of a flight stands still whenever no step fell in it.</summary>
public class DrawnMotionTests(ITestOutputHelper output)
{
    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    private static readonly Vector3 Aimed = new(0f, 1f, 9f);

    /// <summary>A knife (or another weapon) flicked from the right hand at a wall <paramref name="wall"/> units ahead,
    /// filmed from the release until its first contact, then, with <paramref name="afterContact"/>, for that long after it.</summary>
    private static (DrawnFilm Film, Weapon Weapon, ThrowRange Range) Throw(int frameRate, bool drawn, Prefab? weapon = null, float afterContact = 0f,
        float wall = 12f)
    {
        var range = new ThrowRange(primary: [weapon ?? WeaponTemplates.Knife], frameRate: frameRate);
        range.Wall.Transform.Position = new Vector3(0f, 2f, wall + 0.2f);
        range.World.DrawnPoses.Enabled = drawn;
        range.StartCombat();
        var thrown = range.Right.Weapon!;
        var film = new DrawnFilm(range.World, range.Camera, () => thrown.GameObject, () => thrown.Rigidbody.Velocity);
        var flick = new PersonFlick(0.45f, 0.15f, ReleaseMoving: true);
        var host = range.Host;
        // the flick's own steps, up to the release, as the fixture plays them; the film starts with the release
        range.World.Render = WithFilming(range.World.Render!, film, () => thrown.IsThrown && (!thrown.HasCollided || afterContact > 0f));
        var outcome = flick.Throw(host, range.Camera, range.Right, Aimed);
        Assert.True(outcome.Thrown && outcome.Collided, $"the flick at {frameRate} FPS threw nothing or struck nothing");
        host.StepSeconds(afterContact);
        return (film, thrown, range);
    }

    private static Action<World> WithFilming(Action<World> render, DrawnFilm film, Func<bool> filming) => w =>
    {
        film.Filming = filming();
        render(w);
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_thrown_weapon_moves_on_screen_in_every_frame_of_its_flight_in_even_steps(int frameRate)
    {
        var (film, _, range) = Throw(frameRate, drawn: true);
        var flight = film.Filmed;
        output.WriteLine(string.Join("\n", flight.Select(f => $"{f.Index} {f.Drawn} {f.Screen}")));
        Assert.Empty(DrawnFilm.Judder(flight, range.World.Time.FixedDeltaTime, frameRate));
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Drawn_where_the_last_step_left_them_a_flight_and_a_fall_judder(int frameRate)
    {
        var (flight, _, range) = Throw(frameRate, drawn: false);
        Assert.NotEmpty(DrawnFilm.Judder(flight.Filmed, range.World.Time.FixedDeltaTime, frameRate));
        Assert.NotEmpty(DrawnFilm.Judder(Fall(Throw(frameRate, drawn: false, WeaponTemplates.Axe, afterContact: 1.5f, wall: 5f).Film),
            range.World.Time.FixedDeltaTime, frameRate));
    }

    [Fact]
    public void The_drawing_changes_nothing_the_game_sees()
    {
        var (on, _, _) = Throw(144, drawn: true, afterContact: 1f);
        var (off, _, _) = Throw(144, drawn: false, afterContact: 1f);
        Assert.Equal(off.Frames.Select(f => (f.Index, f.Exact, f.Velocity)), on.Frames.Select(f => (f.Index, f.Exact, f.Velocity)));
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_weapon_that_bounces_off_a_wall_and_falls_moves_in_even_steps(int frameRate)
    {
        var (film, _, range) = Throw(frameRate, drawn: true, WeaponTemplates.Axe, afterContact: 1.5f, wall: 5f);
        var fall = Fall(film);
        output.WriteLine(string.Join("\n", fall.Select(f => $"{f.Index} {f.Drawn} {f.Velocity}")));
        Assert.Empty(DrawnFilm.Judder(fall, range.World.Time.FixedDeltaTime, frameRate));
    }

    /// <summary>The frames from the bounce off the wall on: the fall, the landing, the slide.</summary>
    private static List<DrawnFilm.Frame> Fall(DrawnFilm film) => film.Filmed.SkipWhile(f => f.Velocity.Z >= 0f).ToList();

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_monsters_swaying_part_moves_in_even_steps(int frameRate)
    {
        var arena = new MonsterArena(frameRate: frameRate);
        arena.World.DrawnPoses.Enabled = true;
        arena.AddPlayer();
        var monster = arena.Grunt(new Vector3(0f, 0f, 6f));
        arena.Host.StepSeconds(0.5f);
        var head = MonsterArena.Part(monster, "Head");
        var film = new DrawnFilm(arena.World, Camera.Main(arena.World)!, () => head) { Filming = true };
        arena.Host.StepSeconds(2f);
        output.WriteLine(string.Join("\n", film.Filmed.Select(f => $"{f.Index} {f.Drawn} {f.Velocity}")));
        Assert.Empty(DrawnFilm.Judder(film.Filmed.Skip(1).ToList(), arena.World.Time.FixedDeltaTime, frameRate));
    }

    /// <summary>How far the drawn weapon trails the pointer's point on the drag area, frame by frame, while the pointer
    /// circles briskly for two seconds and then sweeps aside.</summary>
    private static List<float> DragLag(int frameRate, bool drawn)
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife], frameRate: frameRate);
        range.World.DrawnPoses.Enabled = drawn;
        range.StartCombat();
        var weapon = range.Right.Weapon!;
        var lags = new List<float>();
        var film = new DrawnFilm(range.World, range.Camera, () => weapon.GameObject);
        var filmed = 0;
        range.World.Render = WithFilming(range.World.Render!, film, () => true);
        range.World.Render += w =>
        {
            if (!range.Right.IsDragging) return;
            var ray = range.Camera.ScreenPointToRay(w.Input.PointerPosition);
            Assert.True(w.Physics().Raycast(ray.Origin, ray.Direction, out var hit, 1e30f, Layer.Pointer.ToMask()));
            lags.Add(Vector3.Distance(film.Frames[^1].Drawn, hit.Point));
            filmed++;
        };
        var centre = range.Press(range.Right);
        range.Circle(centre, 60f, 1.5f, frameRate * 2);
        range.MoveTo(centre, centre + new Vector2(-200f, 100f), frameRate / 2);
        Assert.True(filmed > frameRate * 2);
        return lags;
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_dragged_weapon_trails_the_pointer_no_further_than_where_the_last_step_left_it(int frameRate)
    {
        var before = DragLag(frameRate, drawn: false);
        var after = DragLag(frameRate, drawn: true);
        output.WriteLine($"{frameRate} FPS: behind the pointer by {before.Average():0.0000} on average, {Percentile(before, 0.95f):0.0000} at the 95th percentile, " +
            $"{before.Max():0.0000} at most before; {after.Average():0.0000}, {Percentile(after, 0.95f):0.0000}, {after.Max():0.0000} now");
        Assert.True(after.Average() <= before.Average(), $"{after.Average()} behind on average, against {before.Average()}");
        Assert.True(Percentile(after, 0.95f) <= Percentile(before, 0.95f) + 1e-4f);
        Assert.True(after.Max() <= before.Max() + 1e-4f);
    }

    [Fact]
    public void A_weapon_put_back_into_the_hand_or_new_in_it_is_drawn_there_at_once()
    {
        var range = new ThrowRange(primary: [WeaponTemplates.Knife], frameRate: 144);
        range.World.DrawnPoses.Enabled = true;
        range.StartCombat();
        var weapon = range.Right.Weapon!;
        var film = new DrawnFilm(range.World, range.Camera, () => (range.Right.Weapon ?? weapon).GameObject);
        var centre = range.Press(range.Right);
        range.Circle(centre, 60f, 1.5f, 100);
        // a slow drag down and a release: no throw, the weapon goes back into the hand
        range.MoveTo(centre, centre - new Vector2(0f, 80f), 20);
        range.Host.ReleasePointer();
        range.Host.Step();
        Assert.False(weapon.IsThrown);
        var back = film.Frames[^1];
        Assert.True(Vector3.Distance(back.Exact, back.Drawn) < 1e-4f, $"put back, drawn {Vector3.Distance(back.Exact, back.Drawn)} from the hand");

        new PersonFlick(0.45f, 0.15f).Throw(range.Host, range.Camera, range.Right, Aimed);
        Assert.True(range.Host.RunUntil(() => range.Right.Weapon != null));
        var spawned = film.Frames[^1];
        Assert.True(Vector3.Distance(spawned.Exact, spawned.Drawn) < 1e-4f, $"new in the hand, drawn {Vector3.Distance(spawned.Exact, spawned.Drawn)} from it");
    }

    private static float Percentile(List<float> values, float share) => values.Order().ElementAt((int)((values.Count - 1) * share));
}
