namespace Corvane.Analytics.Services;

/// <summary>The start configuration of the Adjust client.</summary>
public sealed class AdjustConfig(string? appToken, EAdjustEnvironment environment, bool allowSuppressLogLevel)
{
    public string? appToken { get; } = appToken;
    public EAdjustEnvironment environment { get; } = environment;
    public bool allowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public EAdjustLogLevel logLevel { get; set; } = EAdjustLogLevel.INFO;
    public bool sendInBackground { get; set; }
    public bool eventBufferingEnabled { get; set; }
    public string urlStrategy { get; set; } = "";
    public bool needsCost { get; set; }

    /// <summary>Called with every attribution, on a thread of the client's own.</summary>
    public Action<AdjustAttribution>? attributionChangedDelegate { get; private set; }

    /// <summary>The name of the scene object that receives the callback.</summary>
    public string? sceneName { get; private set; }

    public void SetAttributionChangedDelegate(Action<AdjustAttribution> callback, string sceneName)
    {
        attributionChangedDelegate = callback;
        this.sceneName = sceneName;
    }
}
