using Engine;

namespace Corvane.Analytics;

/// <summary>The analytics module's facade and its one scene component.</summary>
public class AnalyticsModule : Component
{
    /// <summary>Stands for an absent value wherever values are kept as text.</summary>
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";
}
