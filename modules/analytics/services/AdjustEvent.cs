namespace Corvane.Analytics.Services;

/// <summary>One event for the Adjust client: its token, an optional revenue and its callback parameters, in order.</summary>
public sealed class AdjustEvent(string eventToken)
{
    private readonly List<KeyValuePair<string, string>> m_callbackParameters = new();

    public string eventToken { get; } = eventToken;
    public double? revenue { get; private set; }
    public string? currency { get; private set; }
    public string? transactionId { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> callbackParameters => m_callbackParameters;

    public void SetRevenue(double amount, string? currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => m_callbackParameters.Add(new(key, value));
}
