using Engine.Hosting;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay.UI;
using Game.Code.Gameplay;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Dungeon;

/// <summary>A dungeon mode's real scene in a headless host, with handles on the run's parts.</summary>
public sealed class DungeonRun
{
    public DungeonRun(string scene = GameSetup.CLASSIC_SCENE, int frameRate = 60, int seed = 1)
    {
        Host = GameHost.Create(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = frameRate });
        Host.Start(scene);
    }

    /// <summary>The run already started in <paramref name="host"/> (a daily, a run with a clock of its own).</summary>
    public DungeonRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public DungeonGameManager Manager => World.FindFirst<DungeonGameManager>()!;
    public LevelGeneratorSimple Generator => World.FindFirst<LevelGeneratorSimple>()!;
    public UIManager UI => World.FindFirst<UIManager>()!;
    public PlayerController Player => PlayerController.Instance!;
    public PlayerCorridorMover Mover => Player.GetComponent<PlayerCorridorMover>()!;

    public GameObject WinScreen => UI._winScreen!;
    public GameObject LoseScreen => UI._loseScreen!;

    /// <summary>Steps until the whole level has been walked, killing each combat's monsters half a second after it
    /// began; fails if it takes longer than two minutes.</summary>
    public void WalkToTheEnd()
    {
        if (World.FindFirst<Slayer>() == null) World.CreateObject("Slayer").AddComponent<Slayer>();
        Assert.True(Host.RunUntil(() => Manager.IsGameOver, maxFrames: Host.FrameRate * 120), "the walk never ended");
    }

    /// <summary>Plays a player who never misses: the monsters of a combat die half a second after it began.</summary>
    private sealed class Slayer : Component
    {
        private const float DELAY = 0.5f;
        private float _combatFor;

        protected internal override void Update()
        {
            var fighting = DungeonMonsterManager.Instance?.CombatingMonsters;
            if (fighting is not { Count: > 0 })
            {
                _combatFor = 0f;
                return;
            }
            _combatFor += World.Time.DeltaTime;
            if (_combatFor < DELAY) return;
            foreach (var monster in fighting.ToArray()) monster.Damage(float.MaxValue, monster.Transform.Position);
        }
    }

    /// <summary>Steps until the walk has started and reached full speed.</summary>
    public void WalkAtFullSpeed()
    {
        Assert.True(Host.RunUntil(() => Mover.AccelerationValue >= 1f, maxFrames: Host.FrameRate * 2), "the walk never reached full speed");
    }
}
