using CsCheck;

namespace Tests.Reliability;

/// <summary>A generator of one of a few fixed values.</summary>
internal static class Pick
{
    public static Gen<T> One<T>(params T[] values) => Gen.Int[0, values.Length - 1].Select(i => values[i]);
}
