using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Scheduling;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Damage over time with a fire effect on the monster. Every hit starts its own burn; burns stack.</summary>
/// <remarks>The asset is shared and keeps no state: each burn is a run taken from its world's spare runs and handed
/// back when it ends, so a burn in the middle of a fight allocates nothing.</remarks>
public sealed class Burn : HitBehaviour
{
    internal float _duration = 3f;
    internal float _tick = 1f;
    internal float _tickDamage = 2f;
    internal Prefab? _vfxBurnTemplate;

    /// <summary>The runs of one world whose burns have ended, for the next burns.</summary>
    private sealed class SpareRuns
    {
        public readonly Stack<BurnRun> Runs = new();
    }

    public override void Perform(Weapon weapon, Monster monster, ContactPoint contact)
    {
        var world = monster.World;
        var spare = world.GetOrAddService(static _ => new SpareRuns()).Runs;
        var run = spare.Count > 0 ? spare.Pop() : new BurnRun(spare);
        run.Begin(this, monster);
        world.Routines.Launch(null, run);
    }

    /// <summary>One burn of one monster, stepped as a routine: it sets the fire, then every tick damages the monster,
    /// until the burn's time is up or the monster is dead (then the fire goes out) or gone.</summary>
    private sealed class BurnRun(Stack<BurnRun> spare) : IEnumerator<Wait>
    {
        private Burn _burn = null!;
        private Monster _monster = null!;
        private GameObject? _effect;
        private float _elapsed;
        private bool _started;

        public Wait Current { get; private set; }
        object IEnumerator.Current => Current;

        public void Begin(Burn burn, Monster monster)
        {
            _burn = burn;
            _monster = monster;
            _effect = null;
            _elapsed = 0f;
            _started = false;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _effect = SpawnVFX(_burn._vfxBurnTemplate, _monster.Transform);
            }
            else
            {
                // a tick has passed
                _elapsed += _burn._tick;
                if (_monster.IsDestroyed) return End();
                _monster.Damage(_burn._tickDamage, _monster.Transform.Position);
            }
            // a monster of a scene that was left is gone: nothing of it may be touched again
            if (_monster.IsDestroyed) return End();
            if (_elapsed >= _burn._duration || !_monster.IsAlive)
            {
                StopVFX(_effect);
                return End();
            }
            Current = Wait.Seconds(_burn._tick);
            return true;
        }

        /// <summary>Lets go of the monster and the effect and waits for the next burn.</summary>
        private bool End()
        {
            _burn = null!;
            _monster = null!;
            _effect = null;
            spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    private static GameObject? SpawnVFX(Prefab? template, Transform container)
    {
        if (template == null) return null;
        var effect = container.GameObject.World.Pool.Spawn(template, container);
        effect.Transform.LocalReset();
        HitEffects.Play(effect);
        return effect;
    }

    private static void StopVFX(GameObject? effect) => HitEffects.Stop(effect);
}
