using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code;
using Game.Components;
using Game.Content.Monsters;
using Game.Desktop.Hints;

namespace Game.Content.Dungeon;

/// <summary>Builds a dungeon mode's scene: level generator and corridor activator, the monster manager with the mode's
/// spawners, player rig, the camera rig with its effects, the pointer input with its hand picture, the run's UI and
/// the game manager that sets the run up.</summary>
public static class DungeonSceneBuilder
{
    public const int FORWARD_ROOMS_MIN = 2;
    public const int FORWARD_ROOMS_MAX = 4;

    public static void Build(World world, int corridorsAmount, MonsterModes monsters)
    {
        // the wallet normally comes with the menu; a run started directly (tests, --scene) brings its own
        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();
        monsters.BuildManager(world);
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
        PlayerRig.Build(world, averageCorridor, monsters.PlayerHearts);

        var canvas = BuildViewAndCanvas(world);

        var managerObject = world.CreateObject("Game Manager");
        var manager = managerObject.AddComponent<DungeonGameManager>();
        manager._levelGenerator = generator;
        manager._corridorActivator = activator;
        manager._uiManager = RunUI.Build(world, canvas.Transform, manager.Restart, manager.BackToMenu);
        FinishRun(world, managerObject, canvas);
    }

    /// <summary>The dim moonlight, the main camera with the virtual-camera rig and its effects, and the run's canvas
    /// (with the hit blink, the hearts and the ruby counter); shared with the practice scene.</summary>
    public static Canvas BuildViewAndCanvas(World world)
    {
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
        // under the win and lose screens, which the modes add later
        HudBuilder.Build(world, canvas.Transform);
        return canvas;
    }

    /// <summary>The hand picture over the run's canvas and the outcome report on the manager's object.</summary>
    public static void FinishRun(World world, GameObject managerObject, Canvas canvas)
    {
        FirstRunHints.AddTo(world, canvas.Transform);
        managerObject.AddComponent<GrabPointer>();
        // drawn last, so the hand shows above the HUD and the screens
        PointerLook.Apply(TouchVisualizer.Create(world, canvas.Transform));
        managerObject.AddComponent<RunOutcomeReporter>();
    }
}
