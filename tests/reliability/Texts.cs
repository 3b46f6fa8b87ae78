using CsCheck;

namespace Tests.Reliability;

/// <summary>Text values for valid documents: plain words, and the characters writers and readers trip on (quotes,
/// back slashes, controls, accents, emoji, lone surrogates).</summary>
internal static class Texts
{
    private static readonly Gen<char> Awkward = Pick.One(
        '"', '\\', '/', '\n', '\t', '\0', '\u001f', '\u007f', '<', '>', '&', '\'', '\u00e9', '\u2028', '\uFEFF', '\uFFFD', '\uD83D', '\uDE00', '\uDC00');

    private static readonly Gen<char> Any = Gen.Frequency((6, Gen.Char.AlphaNumeric), (2, Awkward), (1, Gen.Char));

    /// <summary>Any text of up to <paramref name="max"/> characters, empty included.</summary>
    public static Gen<string> Of(int max) => Gen.Frequency((3, Gen.String[Gen.Char.AlphaNumeric, 0, max]), (2, Gen.String[Any, 0, max]));

    /// <summary>Text with something in it that is not white space, as a valid record's required fields need.</summary>
    public static Gen<string> NonBlank(int max) => Gen.Select(Gen.Char.AlphaNumeric, Of(max - 1), static (c, s) => c + s);
}
