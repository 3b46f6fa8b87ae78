namespace Corvane.Analytics;

/// <summary>The install attribution Adjust reports: where the user came from, and what the install cost if known.</summary>
public sealed class AdjustAttribution
{
    public string? adid;
    public string? network;
    public string? adgroup;
    public string? campaign;
    public string? creative;
    public string? clickLabel;
    public string? trackerName;
    public string? trackerToken;
    public string? costType;
    public string? costCurrency;

    /// <summary>None when the attribution carries no cost.</summary>
    public double? costAmount;
}
