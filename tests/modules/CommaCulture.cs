using System.Globalization;

namespace Tests.Modules;

/// <summary>Makes the thread's current culture one that writes 1234.5 as "1.234,5" until disposed. The tests run under
/// invariant globalization, which offers no named culture that does so, and under the invariant culture a text form
/// that leans on the current culture looks right by luck.</summary>
internal sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CommaCulture()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        // the culture is in force: a text form that takes it would write a comma here
        Assert.Equal("1.234,5", 1234.5.ToString("N1"));
    }

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
