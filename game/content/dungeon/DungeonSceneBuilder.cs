using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;

namespace Game.Content.Dungeon;

/// <summary>Builds a dungeon mode's scene: level generator and corridor activator, monster manager, player rig, the
/// camera rig with its effects, the pointer input with its hand picture, the run's UI and the game manager that sets
/// the run up.</summary>
public static class DungeonSceneBuilder
{
    public const int FORWARD_ROOMS_MIN = 2;
    public const int FORWARD_ROOMS_MAX = 4;

    public static void Build(World world, int corridorsAmount)
    {
        // the wallet normally comes with the menu; a run started directly (tests, --scene) brings its own
        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();
        world.CreateObject("Monster Manager").AddComponent<DungeonMonsterManager>();
        world.CreateObject("Input").AddComponent<Input>();

        var level = world.CreateObject("Level");
        var generator = level.AddComponent<LevelGeneratorSimple>();
        generator._corridorsAmount = corridorsAmount;
        generator._roomSize = DungeonRooms.ROOM_SIZE;
        generator._forwardRoomsMin = FORWARD_ROOMS_MIN;
        generator._forwardRoomsMax = FORWARD_ROOMS_MAX;
        generator._startRoomTemplate = DungeonRooms.Start;
        generator._forwardRoomTemplate = DungeonRooms.Forward;
        generator._rightTurnRoomTemplate = DungeonRooms.RightTurn;
        generator._leftTurnRoomTemplate = DungeonRooms.LeftTurn;
        generator._endRoomTemplate = DungeonRooms.End;
        var activator = level.AddComponent<PlayerProgressCorridorActivator>();
        activator._levelGenerator = generator;

        var averageCorridor = (FORWARD_ROOMS_MIN + FORWARD_ROOMS_MAX) / 2f * DungeonRooms.ROOM_SIZE;
        PlayerRig.Build(world, averageCorridor);

        var sun = world.CreateObject("Moonlight");
        sun.Transform.Rotation = Quat.Euler(55f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(0.55f, 0.6f, 0.8f);
        sunLight.Intensity = 0.25f;

        var mainCamera = world.CreateObject("Main Camera");
        var camera = mainCamera.AddComponent<Camera>();
        camera.FieldOfView = 65f;
        camera.FarClipPlane = 60f;
        mainCamera.AddComponent<CameraDriver>();
        var gameCamera = world.CreateObject("Game Camera").AddComponent<VirtualCamera>();

        var canvas = UIElements.Canvas(world, "Run UI");
        var cameraManager = world.CreateObject("Camera Manager").AddComponent<CameraManager>();
        cameraManager._gameCamera = gameCamera;
        cameraManager._hitGroup = RunUI.BuildHitOverlay(world, canvas.Transform);

        var managerObject = world.CreateObject("Game Manager");
        var manager = managerObject.AddComponent<DungeonGameManager>();
        manager._levelGenerator = generator;
        manager._corridorActivator = activator;
        // under the win and lose screens
        HudBuilder.Build(world, canvas.Transform);
        manager._uiManager = RunUI.Build(world, canvas.Transform, manager);
        // drawn last, so the hand shows above the HUD and the screens
        TouchVisualizer.Create(world, canvas.Transform);
        managerObject.AddComponent<RunOutcomeReporter>();
        managerObject.AddComponent<BackToMenuKey>();
    }
}
