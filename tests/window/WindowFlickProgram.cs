using System.Numerics;
using CorridorBlades;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Window;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content;
using Game.Setup;

namespace Tests.Window;

/// <summary>A person's flicks with the real X pointer, moved through XTEST one step a frame ("dotnet Tests.dll
/// --window-flick DATA"): in Practice, without precision aim, it rests on a hand, presses, flicks towards the middle of
/// the standing monster's body (the dummy, then a grunt) as the screen shows it and lets go, the hands taking turns,
/// some releases in mid-movement and some just after it. It reports "throw HAND hit BOOL PART" for each throw (a hit that
/// hurts, and the part struck first or "-"), then the summary line and "exit CODE". With <see cref="HeadArgument"/> it
/// flicks only at shield-bearers' heads (the other monsters are cleared out of the way).</summary>
public static class WindowFlickProgram
{
    public const string Argument = "--window-flick";
    public const string HeadArgument = "--window-flick-head";
    public const int TRIES_PER_HAND = 6;

    public static int Run(string[] args)
    {
        var world = new World(new WorldOptions { Seed = 3, DataDirectory = args[1] });
        GameSetup.Configure(world);
        world.Scenes.Load(GameSetup.PRACTICE_SCENE);
        // the flick is measured per second of the game's real time, and the monsters move by it (see SteadyClock)
        var host = new WindowHost(world, new WindowOptions { Errors = Console.Error }) { FrameTap = new SteadyClock() };
        using var pointer = new XTestPointer();
        var script = new Script(world, pointer, args[0] == HeadArgument);
        var run = host.Run(new HostRunOptions { MaxFrames = 2400, BeforeFrame = script.Frame });
        Say(RunSummary.Line(world, run.Frames));
        Say($"exit {run.ExitCode} frames {run.Frames}");
        return run.ExitCode;
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Script(World world, XTestPointer pointer, bool atHeads)
    {
        private const int REST = 10, FLICK = 8, SETTLE = 45;
        private const float LENGTH = 0.42f, WAIT_SPEED = 16f;

        private int _tries;
        private int _t = -1;
        private WeaponThrower? _hand;
        private Vector2 _from, _to;
        private bool _listening;
        private bool _done;
        private bool _struck;

        public void Frame(World w)
        {
            if (_done) return;
            if (!_listening)
            {
                EventManager.Instance.AddListener<OnWeaponThrown>(OnThrown);
                _listening = true;
            }
            if (_t < 0 && !Begin())
            {
                // nothing is measured while the next monster comes and rises, so that wait runs on a faster clock
                world.Time.TimeScale = WAIT_SPEED;
                return;
            }
            _t++;
            var moving = _tries % 3 != 2;
            // each step is one frame's movement: the gesture is paced by the game's frames, not by the tool that makes it
            if (_t == 1) MoveTo(_from);
            if (_t == REST) pointer.Button(1, down: true);
            if (_t > REST && _t <= REST + FLICK)
            {
                MoveTo(Vector2.Lerp(_from, _to, (float)(_t - REST) / FLICK));
                // a release in mid-movement comes with the last step, the other one frame after it
                if (_t == REST + FLICK && moving) pointer.Button(1, down: false);
            }
            if (_t == REST + FLICK + 1 && !moving) pointer.Button(1, down: false);
            // the try is over once its throw has struck something (what the test counts), or after a while without
            if (_t < REST + FLICK + SETTLE && !(_struck && _t > REST + FLICK + 1)) return;
            _t = -1;
            if (++_tries < 2 * TRIES_PER_HAND) return;
            _done = true;
            EventManager.Instance.RemoveListener<OnWeaponThrown>(OnThrown);
            world.Application.Quit();
        }

        /// <summary>Picks the next hand once it holds a weapon and a monster stands in the fight; false until then.</summary>
        private bool Begin()
        {
            var left = _tries % 2 == 0;
            _hand = world.FindAll<WeaponThrower>().SingleOrDefault(h => h._isLeft == left);
            var monster = world.FindAll<Monster>().FirstOrDefault(m => m.IsAlive && m.IsInCombat);
            // the shield-bearer and the flyer ask for more than a flick at the body: they are cleared out of the way
            var wanted = atHeads ? monster?.Name == "Shield-Bearer" : monster?.Name is "Practice Dummy" or "Grunt";
            if (monster != null && !wanted)
            {
                monster.Damage(float.MaxValue, monster.Transform.Position);
                return false;
            }
            var camera = Camera.Main(world);
            if (_hand is not { Weapon: not null, _pointerCollider.Enabled: true } || monster == null || camera == null) return false;
            // the monster has risen out of the floor when its feet are at the floor
            if (monster.GetComponentInChildren<MonsterVisual>()?.Transform.LocalPosition.Y < -0.01f) return false;
            var slot = ToWindow(camera, _hand._weaponSlot!.Position);
            var aimed = ToWindow(camera, atHeads ? Part(monster, "Head") : Middle(monster));
            _from = slot;
            _to = slot + Vector2.Normalize(aimed - slot) * LENGTH * world.Screen.Height;
            _t = 0;
            _struck = false;
            world.Time.TimeScale = 1f;
            return true;
        }

        private void OnThrown(OnWeaponThrown e)
        {
            var hand = _hand?._isLeft == true ? "left" : "right";
            var thrownIn = _tries;
            WeaponCollisionDelegate reported = null!;
            reported = (weapon, contact, hitMonster) =>
            {
                weapon.OnCollision -= reported;
                _struck |= thrownIn == _tries;
                var hurts = (contact.OtherCollider.GetComponent<DamageMultiplier>()?.Amount ?? 1f) > 0f;
                Say($"throw {hand} hit {hitMonster && hurts} {(hitMonster ? contact.OtherCollider.GameObject.Name.Replace(' ', '-') : "-")}");
            };
            e.Weapon.OnCollision += reported;
        }

        /// <summary>Where a person's eye puts the monster: the middle of its torso, or of its whole body.</summary>
        private static Vector3 Middle(Monster monster)
        {
            var colliders = monster.GameObject.GetComponentsInChildren<Collider>();
            var torso = colliders.Where(c => c.GameObject.Name is "Torso" or "Body").ToList();
            if (torso.Count > 0) colliders = torso;
            var sum = Vector3.Zero;
            foreach (var c in colliders) sum += c.Transform.TransformPoint(c.Center);
            return sum / colliders.Count;
        }

        /// <summary>The middle of the monster's part named <paramref name="name"/>.</summary>
        private static Vector3 Part(Monster monster, string name)
        {
            var part = monster.GameObject.GetComponentsInChildren<Collider>().First(c => c.GameObject.Name == name);
            return part.Transform.TransformPoint(part.Center);
        }

        private void MoveTo(Vector2 p) => pointer.MoveTo((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

        /// <summary>A world point in the window's pixels, top-left origin as X has them.</summary>
        private Vector2 ToWindow(Camera camera, Vector3 point)
        {
            var p = camera.WorldToScreenPoint(point);
            return new Vector2(p.X, world.Screen.Height - p.Y);
        }
    }

}
