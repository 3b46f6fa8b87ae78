namespace Game.Code.Gameplay.Player;

/// <summary>One currency of the wallet. Any amount is accepted and the total may go below zero.</summary>
public abstract class WalletItem
{
    /// <summary>Receives the new amount and the signed change.</summary>
    public delegate void AmountChangedDelegate(int current, int change);

    private int _amount;

    public int Amount => _amount;

    /// <summary>Raised by every <see cref="Add"/> and <see cref="Remove"/>.</summary>
    public event AmountChangedDelegate? OnAmountChanged;

    public void Add(int amount)
    {
        _amount += amount;
        OnAmountChanged?.Invoke(_amount, amount);
    }

    public void Remove(int amount)
    {
        _amount -= amount;
        OnAmountChanged?.Invoke(_amount, -amount);
    }
}
