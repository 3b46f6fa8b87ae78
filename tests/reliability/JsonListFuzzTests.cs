using System.Text;
using System.Text.Json;
using Corvane.Analytics;
using CsCheck;

namespace Tests.Reliability;

/// <summary>Stored lists in the wrapper form the module's stores use, as a crash or a person may leave them.</summary>
/// <remarks>The pending-event queue ("Analytics_Events_To_Track") has a form and a reader of its own, checked in
/// <see cref="EventQueueFuzzTests"/>.</remarks>
[Trait("Category", "Fuzz")]
public sealed class JsonListFuzzTests
{
    private static Gen<Mutated> Lists<T>(Gen<T> items) =>
        Gen.Select(items.List[0, 6], Gen.Bool).SelectMany(static t =>
            Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(JsonListUtility.ToJson(t.Item1, t.Item2)))));

    [Fact]
    public void A_stored_list_however_broken_reads_back_as_it_was_written_or_throws_a_json_exception()
    {
        var texts = Lists(Texts.Of(16));
        var numbers = Lists(Gen.Frequency((3, Gen.Double[-1e6, 1e6]), (1, Gen.Double.Where(double.IsFinite))));

        Fuzz.Run("stored text lists", texts, document => Check<string>(document), sample: 1_000, print: static d => d.ToString());
        Fuzz.Run("stored number lists", numbers, document => Check<double>(document), sample: 1_000, print: static d => d.ToString());
    }

    private static string Check<T>(Mutated document)
    {
        List<T> list;
        try
        {
            list = JsonListUtility.FromJson<T>(document.Text);
        }
        catch (JsonException)
        {
            Assert.False(document.IsUnchanged, "a list the code wrote itself could not be read");
            return "unreadable";
        }
        // what was readable stays readable
        var written = JsonListUtility.ToJson(list, prettyPrint: false);
        Assert.Equal(written, JsonListUtility.ToJson(JsonListUtility.FromJson<T>(written), prettyPrint: false));
        return document.IsUnchanged ? "valid, read" : "mutated, still read";
    }
}
