/*
 * Checks that the rubies live in one wallet per game world, which outlasts scene changes, and that
 * each change is reported with the new amount and the signed difference. StartMenu loads the main
 * menu, subscribes _changes to the wallet's rubies and returns them, so changes are recorded only
 * from then on.
 */
using Engine.Hosting;
using Game.Code.Gameplay.Player;
using Game.Content;
using Game.Setup;

namespace Tests.Game.Player;

public class PlayerWalletTests
{
    private readonly HeadlessHost _host = GameHost.Create();
    private readonly List<(int Current, int Change)> _changes = new();

    private RubyItem StartMenu()
    {
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        var ruby = PlayerWallet.Instance!.Ruby;
        ruby.OnAmountChanged += (current, change) => _changes.Add((current, change));
        return ruby;
    }

    [Fact]
    public void Rubies_count_up_and_carry_over_scene_changes()
    {
        var ruby = StartMenu();
        var wallet = PlayerWallet.Instance;

        for (var i = 0; i < 3; i++) ruby.Add(1);
        _host.Start(GameSetup.CLASSIC_SCENE);
        _host.Start(GameSetup.MAIN_MENU_SCENE);
        PlayerWallet.Instance!.Ruby.Add(1);

        Assert.Same(wallet, PlayerWallet.Instance);
        Assert.Single(_host.World.FindAll<PlayerWallet>());
        // One subscription made in the first menu hears all four additions, so the ruby item
        // itself survived both scene changes and not just its amount.
        Assert.Equal([(1, 1), (2, 1), (3, 1), (4, 1)], _changes);
    }

    [Fact]
    public void Remove_may_take_the_amount_below_zero()
    {
        var ruby = StartMenu();
        ruby.Add(3);

        ruby.Remove(5);

        Assert.Equal(-2, ruby.Amount);
        // Unlike the player's health, the amount is not held at zero: 3 - 5 gives -2, reported
        // with the full change of -5.
        Assert.Equal((-2, -5), _changes[^1]);
    }

    [Fact]
    public void A_new_game_world_starts_with_an_empty_wallet()
    {
        StartMenu().Add(7);

        var next = GameHost.Create();
        next.Start(GameSetup.MAIN_MENU_SCENE);

        Assert.Equal(0, PlayerWallet.Instance!.Ruby.Amount);
        // The first world still exists with its 7 rubies, so the static Instance must now point at
        // the new world's wallet.
        Assert.Same(next.World, PlayerWallet.Instance.World);
    }
}
