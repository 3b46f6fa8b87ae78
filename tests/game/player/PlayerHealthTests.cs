/*
 * Checks the player's hit points through the order of the events they raise. StartPlayer must come
 * first in each test: it subscribes to the spawn and death events, builds a scene with just a
 * player and returns its health. The handlers write each event into _journal as text, so one list
 * comparison covers order, values and the absence of extra events. Tests that care only about
 * later events clear the journal after the start.
 */
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;

namespace Tests.Game.Player;

public class PlayerHealthTests
{
    private readonly HeadlessHost _host = GameHost.Create();
    private readonly List<string> _journal = new();

    /// <summary>Stands in for the HUD: it subscribes to the health when the player announces itself.</summary>
    private void OnPlayerSpawned(OnPlayerSpawned e)
    {
        _journal.Add("spawned");
        e.PlayerController.Health.OnChanged += (current, change) => _journal.Add($"changed({current},{change})");
        e.PlayerController.Health.OnDepleted += (current, change) => _journal.Add($"depleted({current},{change})");
    }

    private void OnPlayerDeath(OnPlayerDeath e) => _journal.Add("death");

    private PlayerHealth StartPlayer(int maxHealth)
    {
        // Subscribed before the scene starts, because the player announces itself during the
        // start; any later and the journal would miss both that and the first fill.
        EventManager.Instance.AddListener<OnPlayerSpawned>(OnPlayerSpawned);
        EventManager.Instance.AddListener<OnPlayerDeath>(OnPlayerDeath);
        // The builder runs again on each start of the scene, which is how a reload gets a new
        // player. Both fields are set inside it, before the health fills up.
        _host.World.Scenes.Register("Player", w =>
        {
            // the health comes first in the hierarchy: the controller must still announce itself before it fills up
            var root = w.CreateObject("Player");
            var health = root.AddComponent<PlayerHealth>();
            health._maxHealth = maxHealth;
            root.AddComponent<PlayerController>()._health = health;
        });
        _host.Start("Player");
        return PlayerController.Instance!.Health;
    }

    [Fact]
    public void The_player_announces_itself_before_its_health_fills_up()
    {
        var health = StartPlayer(3);

        // The fill can be in the journal only if the spawn came first, since the spawn handler is
        // what subscribes to the health.
        Assert.Equal(["spawned", "changed(3,3)"], _journal);
        Assert.Equal(3, health.CurrentHealth);
    }

    [Fact]
    public void Three_attacks_deplete_three_hit_points_and_a_fourth_depletes_again()
    {
        var health = StartPlayer(3);
        _journal.Clear();

        for (var i = 0; i < 3; i++) health.Remove(1);
        Assert.Equal(["changed(2,-1)", "changed(1,-1)", "changed(0,-1)", "depleted(0,0)", "death"], _journal);

        _journal.Clear();
        health.Remove(1);
        // The change is announced with the raw value, 0 - 1 = -1, and only afterwards is the
        // health held at 0, which the depletion then reports with a change of 0.
        Assert.Equal(["changed(-1,-1)", "depleted(0,0)", "death"], _journal);
        Assert.Equal(0, health.CurrentHealth);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(-1, 2)]
    [InlineData(0, 3)]
    public void Add_changes_the_hit_points_without_an_upper_clamp(int amount, int expected)
    {
        var health = StartPlayer(3);
        _journal.Clear();

        health.Add(amount);

        Assert.Equal(expected, health.CurrentHealth);
        // A change of 0 is announced too, as changed(3,0), and 5 stands above the maximum of 3.
        Assert.Equal([$"changed({expected},{amount})"], _journal);
    }

    [Fact]
    public void Reset_refills_to_the_maximum_even_after_depletion()
    {
        var health = StartPlayer(2);
        health.Remove(5);
        _journal.Clear();

        health.Reset();

        Assert.Equal(2, health.CurrentHealth);
        // The change is 2 because the refill counts from the 0 the depletion left, not from 2 - 5
        // = -3.
        Assert.Equal(["changed(2,2)"], _journal);
    }

    [Fact]
    public void A_listener_that_heals_during_the_change_prevents_the_depletion()
    {
        var health = StartPlayer(1);
        // Add raises OnChanged again from inside this handler; the nested call sees 1 and stops
        // there. The depletion is decided after the listeners have run, so it finds 1 hit point.
        health.OnChanged += (current, _) =>
        {
            if (current <= 0) health.Add(1);
        };
        _journal.Clear();

        health.Remove(1);

        Assert.Equal(1, health.CurrentHealth);
        Assert.DoesNotContain("death", _journal);
    }

    [Fact]
    public void A_reloaded_scene_makes_a_new_player_at_full_health()
    {
        var health = StartPlayer(3);
        health.Remove(2);

        _host.Start("Player");

        Assert.NotSame(health, PlayerController.Instance!.Health);
        Assert.Equal(3, PlayerController.Instance.Health.CurrentHealth);
    }
}
