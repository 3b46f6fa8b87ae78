/*
 * Plays a run without a window and checks how the hearts, the ruby counter and the camera answer
 * to changes in the player's health and wallet. A test changes the health or wallet, or raises an
 * event, steps the host so the HUD can catch up, and then reads what is shown. xUnit makes a new
 * instance for each test case, so each has its own run. The properties look their component up on
 * every use, so after a scene reload they find the new HUD.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Player;

public class HudTests
{
    private readonly DungeonRun _run = new();

    private PlayerHealthUI Hearts => _run.World.FindFirst<PlayerHealthUI>()!;
    private PlayerWalletUI Counter => _run.World.FindFirst<PlayerWalletUI>()!;
    /// <summary>
    /// Counts direct children of the hearts' object, so anything else parented there would be taken
    /// for a heart.
    /// </summary>
    private int HeartCount => Hearts.Transform.ChildCount;
    private CameraDriver Driver => CameraManager.Instance!.Main!.GetComponent<CameraDriver>()!;

    [Fact]
    public void The_hearts_show_the_hit_points_and_only_a_loss_shakes_and_blinks()
    {
        _run.Host.Step();
        Assert.Equal(3, HeartCount);
        Assert.True(Driver.Enabled);
        Assert.Equal(0f, CameraManager.Instance!._hitGroup!.Alpha);

        _run.Player.Health.Remove(1);
        // Read before any step: the loss switches the driver off and the flash on within the
        // Remove call itself, while the hearts are counted only after a step.
        Assert.False(Driver.Enabled);
        Assert.Equal(1f, CameraManager.Instance._hitGroup.Alpha);
        _run.Host.Step();
        Assert.Equal(2, HeartCount);

        // Half a second lets the shake of the loss run out first; a driver found disabled after
        // the gain would then be the gain's doing.
        _run.Host.StepSeconds(0.5f);
        _run.Player.Health.Add(1);
        _run.Host.Step();
        Assert.Equal(3, HeartCount);
        Assert.True(Driver.Enabled);
    }

    [Fact]
    public void Each_lost_heart_shows_its_word_for_a_second_and_a_gained_one_shows_none()
    {
        _run.Host.Step();
        // The filling up at the start is a gain as well, and must not show the word.
        Assert.False(Hearts.ShowsLoss);

        _run.Player.Health.Remove(1);
        _run.Host.Step();
        Assert.True(Hearts.ShowsLoss);
        Assert.Equal(PlayerHealthUI.LOST_TEXT, Hearts._lostText!.Content);
        _run.Host.StepSeconds(1.1f);
        Assert.False(Hearts.ShowsLoss);

        _run.Player.Health.Add(1);
        _run.Host.Step();
        Assert.False(Hearts.ShowsLoss);

        // a second loss while the first is still shown keeps it up a full second from the second
        _run.Player.Health.Remove(1);
        // The second loss comes at 0.6 s. At 1.2 s a timer running from the first would have
        // ended, yet the word is still up; at 1.7 s, 1.1 s after the second, it is gone. One hit
        // point remains, so the player does not die meanwhile.
        _run.Host.StepSeconds(0.6f);
        _run.Player.Health.Remove(1);
        _run.Host.StepSeconds(0.6f);
        Assert.True(Hearts.ShowsLoss);
        _run.Host.StepSeconds(0.5f);
        Assert.False(Hearts.ShowsLoss);
    }

    [Fact]
    public void A_dark_backing_lies_behind_every_heart_and_the_ruby_icon()
    {
        _run.Host.Step(2);
        var backing = Hearts._backing!;
        Assert.True(backing.GetComponent<Image>()!.Color.A > 0.3f);
        var (bMin, bMax) = backing.WorldCorners;
        // The container is left out because only what is drawn in it has to be covered; the ruby
        // icon belongs to the counter and is added by hand.
        var covered = Hearts.GameObject.GetComponentsInChildren<RectTransform>().Where(r => r != Hearts._heartContainer)
            .Append(Counter._rubyIcon!)
            .ToList();
        Assert.Equal(3 + 1, covered.Count);
        foreach (var rect in covered)
        {
            var (min, max) = rect.WorldCorners;
            Assert.True(min.X >= bMin.X && min.Y >= bMin.Y && max.X <= bMax.X && max.Y <= bMax.Y,
                $"{rect.Name} at {min}-{max} is not wholly on the backing at {bMin}-{bMax}");
        }
    }

    [Fact]
    public void The_counter_shows_the_rubies_of_earlier_runs_from_the_start()
    {
        // The rubies are added before the reload, so the new counter gets no change to react to
        // and must read the wallet itself.
        PlayerWallet.Instance!.Ruby.Add(4);
        _run.World.Scenes.Load(GameSetup.CLASSIC_SCENE);
        _run.Host.Step(2);

        Assert.Equal("4", Counter._rubyText!.Content);
    }

    [Theory]
    [InlineData(true, "5")]
    [InlineData(false, "4")]
    public void A_kill_flies_a_ruby_into_the_counter_which_then_shows_the_wallet(bool givesRuby, string shown)
    {
        var wallet = PlayerWallet.Instance!.Ruby;
        wallet.Add(4);
        _run.World.Scenes.Load(GameSetup.CLASSIC_SCENE);
        _run.Host.Step(2);
        var monster = _run.World.CreateObject("Grunt").AddComponent<Monster>();
        monster.Transform.Position = _run.Player.Transform.Position + _run.Player.Transform.Forward * 4f;

        // The wallet already holds 5 when the monster dies, but the counter must keep showing 4
        // until the ruby lands, between 0.9 and 1.1 s. Without a ruby given, the landing still
        // shows the wallet's 4.
        if (givesRuby) wallet.Add(1);
        EventManager.Instance.Raise(new OnMonsterDeath(monster));
        // The flying ruby is taken as the counter's newest child, so it must be fetched right
        // after the event, before anything else is added there.
        var ruby = Counter.Transform.GetChild(Counter.Transform.ChildCount - 1);
        _run.Host.StepSeconds(0.9f);
        Assert.Equal("4", Counter._rubyText!.Content);

        _run.Host.StepSeconds(0.2f);
        Assert.Equal(shown, Counter._rubyText.Content);
        var icon = Counter._rubyIcon!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(icon, ruby.Position) < 0.5f, $"the ruby stopped at {ruby.Position}, not on the icon at {icon}");
    }
}
