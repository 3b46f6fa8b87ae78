/*
 * Checks the JSON form in which JsonListUtility stores a list, an object with the single key
 * "list", by writing lists and reading them back. It also fixes the limits: which element kinds
 * are accepted, when an absent list counts as empty, and which texts must end in a JsonException.
 */
using System.Text.Json;
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class JsonListUtilityTests
{
    [Fact]
    public void A_list_is_the_object_with_one_list_key_and_reads_back()
    {
        var json = JsonListUtility.ToJson(new List<string> { "a", "b" }, prettyPrint: false);

        Assert.Equal("""{"list":["a","b"]}""", json);
        Assert.Equal(["a", "b"], JsonListUtility.FromJson<string>(json));
    }

    [Fact]
    public void Pretty_printing_breaks_lines_and_floats_stay_invariant()
    {
        // A culture with a decimal comma would turn 0.5 into 0,5, which JSON reads as two items,
        // so numbers must be written independently of it.
        using var culture = new CommaCulture();

        var json = JsonListUtility.ToJson(new List<double> { 0.5, 1234.25 }, prettyPrint: true);
        var floats = JsonListUtility.ToJson(new List<float> { 1.5f }, prettyPrint: false);

        Assert.Contains("\n", json);
        Assert.Contains("1234.25", json);
        Assert.Equal("""{"list":[1.5]}""", floats);
        Assert.Equal([0.5, 1234.25], JsonListUtility.FromJson<double>(json));
        Assert.Equal([1.5f], JsonListUtility.FromJson<float>(floats));
    }

    [Fact]
    public void Lists_of_every_described_kind_read_back_and_another_kind_is_refused_by_name()
    {
        Assert.Equal([1.5f, -2f], JsonListUtility.FromJson<float>(JsonListUtility.ToJson(new List<float> { 1.5f, -2f }, prettyPrint: false)));
        Assert.Equal([3, -4], JsonListUtility.FromJson<int>(JsonListUtility.ToJson(new List<int> { 3, -4 }, prettyPrint: true)));

        // An unsupported kind is refused in both directions, and the message gives the type name
        // so the caller can see which one.
        var error = Assert.Throws<NotSupportedException>(() => JsonListUtility.ToJson(new List<bool> { true }, prettyPrint: false));
        Assert.Contains("Boolean", error.Message);
        Assert.Throws<NotSupportedException>(() => JsonListUtility.FromJson<bool>("""{"list":[true]}"""));
    }

    [Fact]
    public void An_object_without_a_list_reads_as_an_empty_list_as_a_fresh_install_stores_it()
    {
        // A missing key means an empty list, while a key that holds null is an error, as the next
        // test shows.
        Assert.Empty(JsonListUtility.FromJson<string>("{}"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("""{"list":null}""")]
    [InlineData("[1,2]")]
    [InlineData("{")]
    public void Text_that_holds_no_list_cannot_be_read(string json)
    {
        Assert.Throws<JsonException>(() => JsonListUtility.FromJson<string>(json));
    }

    /// <summary>
    /// 1e400 and -1e309 lie beyond the range of a double, about 1.8e308, and must not turn into
    /// infinity. In the second case 0.5 is readable, but one bad item fails the whole list.
    /// </summary>
    [Theory]
    [InlineData("""{"list":[1e400]}""")]
    [InlineData("""{"list":[0.5,-1e309]}""")]
    [InlineData("""{"list":["1"]}""")]
    [InlineData("""{"list":[null]}""")]
    public void A_number_list_holding_a_number_beyond_a_double_or_no_number_cannot_be_read(string json)
    {
        Assert.Throws<JsonException>(() => JsonListUtility.FromJson<double>(json));
    }

    [Fact]
    public void Text_holding_a_lone_surrogate_cannot_be_read()
    {
        // kept out of theory data, whose text form would replace the surrogate
        Assert.Throws<JsonException>(() => JsonListUtility.FromJson<string>("{\"list\":[\"a\uD800\"]}"));
        // In this raw string the backslash stays, so the reader meets a JSON escape for a second
        // half without a first; the line before passes the lone character itself.
        Assert.Throws<JsonException>(() => JsonListUtility.FromJson<string>("""{"list":["\udc00"]}"""));
    }
}
