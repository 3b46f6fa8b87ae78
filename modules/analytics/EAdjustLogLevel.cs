using System.Text.Json.Serialization;

namespace Corvane.Analytics;

/// <summary>How much the Adjust client logs.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<EAdjustLogLevel>))]
public enum EAdjustLogLevel
{
    VERBOSE = 1,
    DEBUG = 2,
    INFO = 3,
    WARN = 4,
    ERROR = 5,
    ASSERT = 6,
    SUPPRESS = 7,
}
