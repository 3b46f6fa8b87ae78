using Game.Code.Gameplay.Player;

namespace Game.Code.Gameplay.Behaviour.Death;

/// <summary>One ruby into the player's wallet for every death.</summary>
public sealed class GiveRuby : DeathBehaviour
{
    public override void Perform(Monster monster) => PlayerWallet.Of(monster.World)?.Ruby.Add(1);
}
