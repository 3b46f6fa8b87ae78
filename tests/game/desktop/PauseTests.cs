/*
 * Checks what a pause does to a running dungeon level: it stops game time, drops input in progress
 * and gives way to a run that has just been decided. Each test brings the run to a known state,
 * walking at full speed or in combat, then opens the pause by Escape, by the back button, by a
 * call or by a loss of focus. It notes values while paused, steps on, and compares them. Several
 * tests also resume and look for movement, to show that the pause and nothing else held the run
 * still.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content.Dungeon;
using Game.Content;
using Game.Desktop;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Desktop;

public class PauseTests
{
    private readonly DungeonRun _run = new();

    private World World => _run.World;
    /// <summary>
    /// Looked up on each access, because a restart or a scene change replaces the objects of the
    /// level.
    /// </summary>
    private PauseMenu Pause => World.FindFirst<PauseMenu>()!;
    private GameObject Overlay => Pause._overlay!;

    private Button ButtonNamed(string name) => World.FindAll<Button>().Single(b => b.Name == name);

    /// <summary>
    /// Waits for a monster in combat and for the walk to have stopped accelerating, for at most
    /// 3600 frames. The tests that follow need the player settled, not still slowing down.
    /// </summary>
    private void StepUntilCombat() =>
        Assert.True(_run.Host.RunUntil(() => DungeonMonsterManager.Instance!.CombatingMonsters.Count > 0 &&
                                             _run.Mover.AccelerationValue == 0f, maxFrames: 60 * 60), "no combat began");

    /// <summary>Every local pose under <paramref name="root"/>, to compare a monster's pose over time.</summary>
    private static List<(Vector3, Quaternion)> Pose(Component root)
    {
        var pose = new List<(Vector3, Quaternion)>();
        void Walk(Transform t)
        {
            pose.Add((t.LocalPosition, t.LocalRotation));
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        // The fixed depth-first order puts each part at the same index every time, so two lists
        // compare part by part and exactly.
        Walk(root.Transform);
        return pose;
    }

    [Fact]
    public void Escape_pauses_the_walk_for_as_long_as_the_overlay_is_open_while_the_overlay_fades_in_and_Escape_resumes()
    {
        _run.WalkAtFullSpeed();
        _run.Host.TapKey(Key.Escape);
        Assert.True(Pause.IsOpen);
        Assert.True(World.Application.IsPaused);
        Assert.True(Overlay.ActiveSelf);
        var group = Overlay.GetComponent<CanvasGroup>()!;
        // Read right after the tap, when the fade has only begun; below it must have risen to 1
        // although game time stood still.
        var alphaAtOpen = group.Alpha;

        var walked = _run.Mover.OverallPassedDistance;
        var gameTime = World.Time.GameTimeAsDouble;
        _run.Host.StepSeconds(1f);

        // Exact equality is intended: even one frame of walking would add to the distance.
        Assert.Equal(walked, _run.Mover.OverallPassedDistance);
        Assert.Equal(gameTime, World.Time.GameTimeAsDouble);
        Assert.True(alphaAtOpen < 1f && group.Alpha == 1f, $"the overlay did not fade in on real time ({alphaAtOpen} to {group.Alpha})");

        _run.Host.TapKey(Key.Escape);
        Assert.False(Pause.IsOpen);
        Assert.False(World.Application.IsPaused);
        Assert.False(Overlay.ActiveSelf);
        _run.Host.StepSeconds(0.5f);
        Assert.True(_run.Mover.OverallPassedDistance > walked, "the walk did not go on after the pause");
        // Escape outside a pause can lead back to the menu, so the scene is checked to show that
        // neither tap left the run.
        Assert.Equal(GameSetup.CLASSIC_SCENE, World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_fighting_monster_holds_its_pose_and_its_charge_over_a_second_of_pause()
    {
        StepUntilCombat();
        _run.Host.StepSeconds(0.5f);
        var monster = DungeonMonsterManager.Instance!.CombatingMonsters[0];
        // Not every monster need have this component. If it is absent both charges are null and
        // compare equal, and the pose alone carries the test.
        var attack = monster.GetComponentInChildren<MonsterAttack>(includeInactive: true);

        Pause.Open();
        // One frame passes before the snapshot, so that it shows the monster with the pause
        // already in effect.
        _run.Host.Step();
        var pose = Pose(monster);
        var charge = attack?.CurrentCharge;
        _run.Host.StepSeconds(1f);

        Assert.Equal(pose, Pose(monster));
        Assert.Equal(charge, attack?.CurrentCharge);
        Pause.Resume();
        _run.Host.StepSeconds(0.5f);
        // Without this a monster that never moves would pass the check above; the pose must change
        // once the run goes on.
        Assert.NotEqual(pose, Pose(monster));
    }

    [Fact]
    public void A_drag_in_progress_is_dropped_without_a_throw_and_a_flick_while_paused_throws_nothing()
    {
        StepUntilCombat();
        var hand = World.FindAll<WeaponThrower>().First(t => t.Weapon != null);
        var slot = hand._weaponSlot!;
        var camera = CameraManager.Instance!.Main!;
        // The pointer works in screen pixels, so the weapon slot's world position is projected
        // through the main camera to find where to press.
        var press = camera.WorldToScreenPoint(slot.Position);
        _run.Host.MovePointer(press.X, press.Y);
        _run.Host.Step();
        _run.Host.PressPointer();
        _run.Host.Step(3);
        Assert.True(hand.IsDragging, "the press did not pick the weapon up");

        // the window loses its focus mid-drag, then the pointer flicks upward and lets go
        _run.Host.SetPaused(true);
        for (var i = 1; i <= 10; i++)
        {
            // Moves 40 pixels up each frame, 400 in all by the tenth, which gives the pointer a
            // fast upward path before the release.
            _run.Host.MovePointer(press.X, press.Y + i * 40f);
            _run.Host.Step();
        }
        _run.Host.ReleasePointer();
        _run.Host.Step(2);

        Assert.True(Pause.IsOpen);
        Assert.False(hand.IsDragging);
        Assert.Equal(0, RunStatistics.Of(World).Throws);
        // The dropped weapon must be back in its slot, not left where the drag had taken it.
        Assert.Equal(slot.Position, hand.Weapon!.Transform.Position);

        // the focus comes back: the overlay stays until the player resumes
        _run.Host.SetPaused(false);
        _run.Host.Step();
        Assert.True(World.Application.IsPaused);
        ButtonNamed(PauseMenu.RESUME_BUTTON).Click();
        _run.Host.StepSeconds(0.5f);
        Assert.False(World.Application.IsPaused);
        // Checked again after resuming, in case the flick had only been held back until the run
        // went on.
        Assert.Equal(0, RunStatistics.Of(World).Throws);
    }

    /// <summary>Kills the player in the late stage of the frame in which it is enabled: after the pause has read Escape.</summary>
    private sealed class LateKiller : Component
    {
        protected internal override void LateUpdate()
        {
            PlayerController.Instance!.Health.Remove(PlayerRig.MAX_HEALTH);
            // Switches itself off so that the player is killed once, not in each later frame.
            Enabled = false;
        }
    }

    [Fact]
    public void A_run_decided_in_the_frame_Escape_pauses_it_closes_the_pause_and_shows_its_screen()
    {
        _run.WalkAtFullSpeed();
        // Must exist before the frame in which Escape is pressed, so that its LateUpdate falls
        // into that same frame.
        World.CreateObject("Killer").AddComponent<LateKiller>();
        _run.Host.PressKey(Key.Escape);
        // Press, a single step and release are written out so that the asserts look at the very
        // frame that both paused and decided the run.
        _run.Host.Step();
        _run.Host.ReleaseKey(Key.Escape);

        Assert.Equal(RunResult.Lose, GameSetup.Result(World));
        Assert.False(Pause.IsOpen);
        Assert.False(World.Application.IsPaused);
        // The lose screen comes up with a delay, so the test waits 3.2 seconds before it looks.
        _run.Host.StepSeconds(3.2f);
        Assert.True(_run.LoseScreen.ActiveSelf);
        Assert.False(Overlay.ActiveSelf);

        // on a decided run Escape leaves for the menu, as it always did
        _run.Host.TapKey(Key.Escape);
        Assert.Equal(GameSetup.MAIN_MENU_SCENE, World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Restart_from_the_pause_builds_a_new_level_unpaused_and_keeps_the_rubies()
    {
        _run.WalkAtFullSpeed();
        PlayerWallet.Instance!.Ruby.Add(3);
        // Both the wallet object and its amount are compared after the restart: the level is
        // rebuilt, but the wallet has to outlive it.
        var wallet = PlayerWallet.Instance;
        // A reference to the old level is kept because IsDestroyed then proves that the level was
        // built anew and not merely reset.
        var oldCorridor = _run.Generator.Corridors[0].Transform.GameObject;
        ButtonNamed(RunUI.BACK_BUTTON).Click();
        Assert.True(Pause.IsOpen);

        ButtonNamed(PauseMenu.RESTART_BUTTON).Click();
        _run.Host.Step();

        Assert.True(oldCorridor.IsDestroyed);
        Assert.Equal(GameSetup.CLASSIC_SCENE, World.Scenes.ActiveSceneName);
        Assert.False(World.Application.IsPaused);
        Assert.False(Pause.IsOpen);
        Assert.Same(wallet, PlayerWallet.Instance);
        Assert.Equal(3, PlayerWallet.Instance!.Ruby.Amount);
        // Walking again shows that the new level really runs, beyond its flags saying it is not
        // paused.
        _run.WalkAtFullSpeed();
    }

    [Fact]
    public void Settings_open_over_the_pause_and_Escape_closes_them_before_it_resumes()
    {
        _run.WalkAtFullSpeed();
        _run.Host.TapKey(Key.Escape);
        ButtonNamed(PauseMenu.SETTINGS_BUTTON).Click();
        var settings = DesktopUI.Of(World)!.Settings!;
        Assert.True(settings.IsShown);

        // One Escape closes one layer, the topmost: settings first, then the pause. The pause must
        // therefore ignore a press that the settings have used.
        _run.Host.TapKey(Key.Escape);
        Assert.False(settings.IsShown);
        Assert.True(Pause.IsOpen);
        _run.Host.TapKey(Key.Escape);
        Assert.False(Pause.IsOpen);
        Assert.False(World.Application.IsPaused);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_pause_overlay_lies_whole_on_screen_in_the_menus_look(int width, int height)
    {
        (World.Screen.Width, World.Screen.Height) = (width, height);
        // The run was built before the window size was set, so the overlay has to follow a size
        // that changed after its level was made.
        _run.Host.TapKey(Key.Escape);
        _run.Host.Step(20);
        foreach (var rect in Overlay.GetComponentsInChildren<RectTransform>())
        {
            var (min, max) = rect.WorldCorners;
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f,
                $"{rect.Name} at {min}-{max} leaves the {width}x{height} screen");
        }
        var buttons = Overlay.GetComponentsInChildren<Button>();
        // Compares names and order together, so adding, removing or moving a button of the overlay
        // means changing this list.
        Assert.Equal([PauseMenu.RESUME_BUTTON, PauseMenu.RESTART_BUTTON, PauseMenu.SETTINGS_BUTTON, PauseMenu.MENU_BUTTON], buttons.Select(b => b.Name));
        Assert.All(buttons, b => Assert.Equal(UIStyle.ButtonStates, b.Colors));
    }
}
