/*
 * Exercises PropertyMap, an ordered map from text keys to PropertyValue, and the conversions that
 * turn text, booleans, integers and doubles into such values. Each test builds its own small map,
 * changes it through Add, TryAdd, Remove, Clear or Copy, and reads it back through Keys,
 * enumeration or the indexer. The rules held here are that order follows insertion, a present key
 * is not overwritten, and a value is read only as its own kind.
 */
using Corvane.Analytics;

namespace Tests.Modules.Analytics;

public class PropertyMapTests
{
    [Fact]
    public void Entries_keep_insertion_order_and_their_kinds()
    {
        var map = new PropertyMap { { "z", "text" }, { "a", true }, { "m", 42 }, { "b", 0.1 }, { "none", PropertyValue.None } };
        // a removal leaves a hole that a plain dictionary fills with the next key added, before the older ones
        map.Remove("a");
        // Taking "m" out and adding it again moves it to the end instead of back to its old place:
        // z, a, m, b, none becomes z, b, none, then m and y follow.
        map.Remove("m");
        map.Add("m", 43);
        map.Add("y", 7);

        Assert.Equal(["z", "b", "none", "m", "y"], map.Select(e => e.Key));
        Assert.Equal(["z", "b", "none", "m", "y"], map.Keys);
        Assert.Equal(
            [EPropertyKind.TEXT, EPropertyKind.DOUBLE, EPropertyKind.NONE, EPropertyKind.INT, EPropertyKind.INT],
            map.Select(e => e.Value.Kind));
        Assert.Equal(43, map["m"].AsInt);
        Assert.Equal(7, map["y"].AsInt);
        Assert.Equal(0.1, map["b"].AsDouble);
        Assert.True(map["none"].IsNone);
    }

    [Fact]
    public void Adding_a_present_key_is_an_error_and_leaves_the_map_as_it_was()
    {
        var map = new PropertyMap { { "session", 1 } };

        // The throw has to come before any write, since the asserts below still expect the single
        // entry with the value 1.
        var error = Assert.Throws<ArgumentException>(() => map.Add("session", 2));

        Assert.Contains("\"session\"", error.Message);
        Assert.Single(map);
        Assert.Equal(1, map["session"].AsInt);
    }

    [Fact]
    public void Absent_text_is_the_absent_value()
    {
        // The cast gives the null the type string, so it enters the map as text and has to come
        // out as the NONE kind.
        var map = new PropertyMap { { "installed", (string?)null } };

        Assert.True(map["installed"].IsNone);
        Assert.Null(map["installed"].ToText());
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    [InlineData(-17, "-17")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(0.1, "0.1")]
    public void Text_forms_are_culture_independent(object value, string expected)
    {
        using var culture = new CommaCulture();
        // Attribute arguments arrive boxed as object, so each arm unboxes to the exact type and
        // lets its own conversion choose the kind. A row of another type ends in the exception
        // until it gets an arm.
        PropertyValue property = value switch
        {
            string s => s,
            bool b => b,
            int i => i,
            double d => d,
            _ => throw new ArgumentException(nameof(value)),
        };

        Assert.Equal(expected, property.ToText());
    }

    [Fact]
    public void A_cleared_map_takes_the_same_keys_again()
    {
        var map = new PropertyMap { { "a", 1 }, { "b", 2 } };
        map.Clear();
        map.Add("b", 3);

        Assert.Single(map);
        Assert.False(map.ContainsKey("a"));
        Assert.Equal(3, map["b"].AsInt);
    }

    [Fact]
    public void A_copy_keeps_the_order_and_outlives_changes_to_the_original()
    {
        var map = new PropertyMap { { "b", 1 }, { "a", "x" } };

        var copy = map.Copy();
        map.Clear();
        map.Add("c", true);

        Assert.Equal(["b", "a"], copy.Keys);
        Assert.Equal("x", copy["a"].AsText);
        // "z" is new to the copy but "b" is still in it, so the clash proves that clearing the
        // original left the copy's keys in place.
        Assert.Throws<ArgumentException>(() => copy.AddRange(new PropertyMap { { "z", 0 }, { "b", 2 } }));
    }

    [Fact]
    public void Reading_a_value_as_another_kind_names_both_kinds()
    {
        PropertyValue value = 3;

        var error = Assert.Throws<InvalidOperationException>(() => value.AsText);

        Assert.Contains("INT", error.Message);
        Assert.Contains("TEXT", error.Message);
    }

    [Fact]
    public void Adding_if_absent_keeps_a_present_value()
    {
        var map = new PropertyMap { { "session", 1 } };

        Assert.False(map.TryAdd("session", 2));
        Assert.True(map.TryAdd("uuid", "u"));

        Assert.Equal(["session", "uuid"], map.Keys);
        Assert.Equal(1, map["session"].AsInt);
    }

    [Fact]
    public void Removing_a_key_keeps_the_order_of_the_others_and_frees_the_key()
    {
        var map = new PropertyMap { { "price", 0.99 }, { "currency", "USD" }, { "transactionId", "t" }, { "level", 3 } };

        Assert.True(map.Remove("currency"));
        Assert.False(map.Remove("currency"));

        Assert.Equal(["price", "transactionId", "level"], map.Keys);
        Assert.Equal(3, map["level"].AsInt);
        // A second Add works only if Remove has released the key as well as the entry; "currency"
        // then comes last, not second as before.
        map.Add("currency", "EUR");
        Assert.Equal(["price", "transactionId", "level", "currency"], map.Keys);
        Assert.Equal("t", map["transactionId"].AsText);
    }
}
