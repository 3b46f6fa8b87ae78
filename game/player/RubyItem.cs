namespace Game.Code.Gameplay.Player;

/// <summary>The ruby currency, earned one per killed monster.</summary>
public sealed class RubyItem : WalletItem;
