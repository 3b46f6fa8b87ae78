using System.Numerics;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Code.Gameplay.GameManagers.GameManagers;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;
using Game.Code.Gameplay.UI;
using Game.Content;
using Game.Content.Monsters;

namespace Tests.Game.Monsters;

public class PracticeTests
{
    private readonly HeadlessHost _host = GameHost.Create(new HeadlessOptions { Seed = 4 });
    private readonly List<string> _spawns = new();

    public PracticeTests()
    {
        _host.Start(GameSetup.PracticeScene);
    }

    private List<Monster> Alive() => _host.World.FindAll<Monster>().Where(m => m.IsAlive).ToList();

    [Fact]
    public void Practice_stands_one_monster_at_the_slot_which_rises_at_once_and_fights_the_player_standing_there()
    {
        var monster = Assert.Single(Alive());
        Assert.Equal(MonsterRoster.PracticeDummy.Name, monster.Name);
        Assert.Equal(new Vector3(0f, 0f, PracticeSceneBuilder.SLOT_DISTANCE), monster.Transform.Position);
        Assert.Equal(-1f, monster.Transform.Forward.Z, 4);
        var model = monster.GetComponentInChildren<MonsterVisual>()!.Transform;

        _host.Step(3);
        Assert.Equal(-5f, model.LocalPosition.Y);
        Assert.True(monster.IsInCombat);
        _host.StepSeconds(0.1f);
        Assert.Equal(0f, model.LocalPosition.Y);
        Assert.Equal(0f, PlayerController.Instance!.GetComponent<PlayerCorridorMover>()!.AccelerationValue);
    }

    [Fact]
    public void Each_death_brings_exactly_one_new_monster_two_seconds_later_in_the_practice_order()
    {
        EventManager.EventDelegate<OnMonsterSpawn> record = e => _spawns.Add($"{e.Monster.Name} at {_host.World.Time.GameTime:0.00}");
        EventManager.Instance.AddListener(record);
        var names = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step(2);
            var monster = Assert.Single(Alive());
            names.Add(monster.Name);
            _spawns.Clear();
            var death = _host.World.Time.GameTime;
            monster.Damage(1000f, monster.Transform.Position);

            _host.StepSeconds(1.95f);
            Assert.Empty(Alive());
            _host.StepSeconds(0.1f);
            Assert.Single(Alive());
            Assert.Single(_spawns);
        }
        EventManager.Instance.RemoveListener(record);

        Assert.Equal(MonsterModes.Practice.Concat([MonsterModes.Practice[0]]).Select(t => t.Name), names);
        Assert.Equal(5, RunStatistics.Of(_host.World).Kills);
        Assert.False(_host.World.FindFirst<PracticeGameManager>()!.IsGameOver);
    }

    [Fact]
    public void Practice_ends_only_with_a_loss_and_offers_the_lose_screen()
    {
        _host.StepSeconds(1f);
        PlayerController.Instance!.Health.Remove(PlayerController.Instance.Health.CurrentHealth);
        _host.StepSeconds(3.1f);

        Assert.Equal(RunOutcome.Lose, GameSetup.Result(_host.World));
        Assert.True(_host.World.FindFirst<UIManager>()!._loseScreen!.ActiveSelf);
    }
}
