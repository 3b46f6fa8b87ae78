using Engine;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay.UI;
using Game.Content;

namespace Tests.Game.Dungeon;

/// <summary>A dungeon mode's real scene in a headless host, with handles on the run's parts.</summary>
public sealed class DungeonRun
{
    public DungeonRun(string scene = GameSetup.ClassicScene, int frameRate = 60, int seed = 1)
    {
        Host = GameHost.Create(new HeadlessOptions { FrameRate = frameRate, Seed = seed });
        Host.Start(scene);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public DungeonGameManager Manager => World.FindFirst<DungeonGameManager>()!;
    public LevelGeneratorSimple Generator => World.FindFirst<LevelGeneratorSimple>()!;
    public UIManager UI => World.FindFirst<UIManager>()!;
    public PlayerController Player => PlayerController.Instance!;
    public PlayerCorridorMover Mover => Player.GetComponent<PlayerCorridorMover>()!;

    public GameObject WinScreen => UI._winScreen!;
    public GameObject LoseScreen => UI._loseScreen!;

    /// <summary>Steps until the whole level has been walked; fails if it takes longer than two minutes.</summary>
    public void WalkToTheEnd()
    {
        Assert.True(Host.RunUntil(() => Manager.IsGameOver, maxFrames: Host.FrameRate * 120), "the walk never ended");
    }

    /// <summary>Steps until the walk has started and reached full speed.</summary>
    public void WalkAtFullSpeed()
    {
        Assert.True(Host.RunUntil(() => Mover.AccelerationValue >= 1f, maxFrames: Host.FrameRate * 2), "the walk never reached full speed");
    }
}
