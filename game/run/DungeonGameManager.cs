using Engine;
using Engine.Maths;
using Engine.Rendering;
using Game.Code.Gameplay.GameManagers;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay.UI;
using Game.Code.Settings;

namespace Game.Code.Gameplay;

/// <summary>Sets up a dungeon run (fog, level, monsters, the player's walk), turns the distance walked into the
/// progress bar, and declares the win once the whole level has been walked.</summary>
public sealed class DungeonGameManager : BasicGameManager
{
    private const float WALK_START_DELAY = 0.1f;

    internal LevelGeneratorSimple? _levelGenerator;
    internal PlayerProgressCorridorActivator? _corridorActivator;
    internal UIManager? _uiManager;

    private float _levelDistance;
    private PlayerCorridorMover? _playerCorridorMover;
    private List<Corridor> _gameCorridors = new();

    /// <summary>Total length of the level: the sum of the corridor sizes.</summary>
    public float LevelDistance => _levelDistance;

    /// <summary>Bound to the lose and win screens' buttons: plays the same mode again on a new level.</summary>
    public void Restart() => World.Scenes.Load(World.Scenes.ActiveSceneName);

    public void BackToMenu() => World.Scenes.Load("MainMenu");

    protected override void Start()
    {
        var fog = RenderSettings.Of(World);
        var settings = GameplaySettings.Of(World);
        fog.Fog = true;
        fog.FogColor = settings.FogColor;
        fog.FogStartDistance = settings.FogStart;
        fog.FogEndDistance = settings.FogEnd;

        var generator = Authored(_levelGenerator, nameof(_levelGenerator));
        generator.GenerateLevel();
        _gameCorridors = generator.Corridors;
        var startDirection = generator.StartDirection;

        var monsters = DungeonMonsterManager.Of(World)
                       ?? throw new InvalidOperationException("a dungeon scene needs a DungeonMonsterManager");
        monsters.SpawnMonstersAtLevel(_gameCorridors);

        Authored(_corridorActivator, nameof(_corridorActivator)).Init();

        var player = PlayerController.Of(World) ?? throw new InvalidOperationException("a dungeon scene needs a player");
        player.Transform.Rotation = Quat.LookRotation(startDirection, System.Numerics.Vector3.UnitY);
        _playerCorridorMover = player.GetComponent<PlayerCorridorMover>()
                               ?? throw new InvalidOperationException($"the player '{player.Name}' has no PlayerCorridorMover");
        _playerCorridorMover.Init(generator.Corridors);
        World.Routines.Delay(_playerCorridorMover, WALK_START_DELAY, _playerCorridorMover.InitializeWalking);

        _levelDistance = 0f;
        foreach (var corridor in _gameCorridors) _levelDistance += corridor.Size;
    }

    protected override void Update()
    {
        if (_playerCorridorMover == null) return;
        var amount = _playerCorridorMover.OverallPassedDistance / _levelDistance;
        _uiManager?.SetCompleteness(amount);
        if (amount >= 1f && !_gameIsOver) GameOver(true);
    }

    protected override void GameOver(bool isWin)
    {
        base.GameOver(isWin);
        // for good: a restart still scheduled by the end of a combat must not walk on after the run is decided
        _playerCorridorMover?.StopForGood();
    }

    private T Authored<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"DungeonGameManager on '{Name}' has no {field} authored");
}
