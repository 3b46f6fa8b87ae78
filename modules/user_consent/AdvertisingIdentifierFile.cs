using Corvane.Analytics;

namespace Corvane.UserConsent;

/// <summary>The installation's own advertising identifier on the desktop: a random identifier made once and kept in
/// a small file of the data directory (see <see cref="InstallIdentifierFile"/> for how the file is read and kept).</summary>
public static class AdvertisingIdentifierFile
{
    /// <summary>The identifier kept as <paramref name="fileName"/> in <paramref name="dataDirectory"/>, made and kept
    /// first if there is none yet; a data directory only read this session (<paramref name="readOnly"/>) keeps none.</summary>
    public static string GetOrCreate(string? dataDirectory, string fileName, bool readOnly = false) =>
        InstallIdentifierFile.GetOrCreate(dataDirectory, fileName, static m => UserConsentDebug.LogWarning(m), "advertising identifier", readOnly);
}
