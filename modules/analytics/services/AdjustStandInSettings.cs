namespace Corvane.Analytics.Services;

/// <summary>What the desktop Adjust client reports, shipped as the settings file "Analytics/Adjust Stand-in" so that
/// the attribution paths (an attribution soon, late, or never) can be tried without a phone.</summary>
public sealed class AdjustStandInSettings
{
    public const string SETTINGS_RESOURCE_PATH = "Analytics/Adjust Stand-in";

    /// <summary>The longest <see cref="delaySeconds"/> the stand-in accepts: a day.</summary>
    public const float MAX_DELAY_SECONDS = 24 * 60 * 60;

    /// <summary>The attribution to report once the client has started; none reports nothing, as an install that
    /// Adjust never attributes.</summary>
    public AdjustAttribution? attribution;

    /// <summary>Seconds after the start at which the attribution is reported, from 0 to <see cref="MAX_DELAY_SECONDS"/>.</summary>
    public float delaySeconds;
}
