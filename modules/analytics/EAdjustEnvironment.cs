using System.Text.Json.Serialization;

namespace Corvane.Analytics;

/// <summary>The Adjust environment the module reports to.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EAdjustEnvironment>))]
public enum EAdjustEnvironment
{
    SANDBOX = 0,
    PRODUCTION = 1,
}
