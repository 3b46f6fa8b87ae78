using System.Text.Json.Serialization;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Corvane.UserConsent;

namespace Corvane;

/// <summary>The JSON descriptions of the modules' settings files and stored lists, made when the modules are built
/// so that no reflection reads or writes them. Fields are members, as the settings files and lists always had them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AnalyticsModuleSettings))]
[JsonSerializable(typeof(AdjustStandInSettings))]
[JsonSerializable(typeof(AdvertisingIdentifierSettings))]
[JsonSerializable(typeof(UserConsentSettings))]
[JsonSerializable(typeof(JsonListUtility.Wrapper<string>))]
[JsonSerializable(typeof(JsonListUtility.Wrapper<double>))]
[JsonSerializable(typeof(JsonListUtility.Wrapper<float>))]
[JsonSerializable(typeof(JsonListUtility.Wrapper<int>))]
internal sealed partial class ModulesJsonContext : JsonSerializerContext;
