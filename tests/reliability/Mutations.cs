/*
 * Turns valid documents into damaged ones for the fuzz tests. Of draws a document with up to three
 * steps, each a kind and three random numbers, and Apply folds the steps over the bytes, so a step
 * works on what the one before left. Before a step, Scan finds the byte ranges of values, keys,
 * pairs and strings; the random numbers, taken modulo a length or count, pick the place and the
 * change. Chance comes in only through the drawn numbers, so the same draw gives the same
 * document. Decode and Show turn the bytes into text for string readers and failure reports.
 */
using System.Text;
using System.Text.Json;
using CsCheck;

namespace Tests.Reliability;

/// <summary>Generators of broken documents: truncations, bit flips, invalid UTF-8, wrong types, huge numbers, deep
/// nesting, repeated, missing and renamed keys, and random garbage, applied to valid documents.</summary>
internal static class Mutations
{
    private static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xBF], [0xC0, 0x80], [0xC1, 0xBF], [0xC3], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF],
        [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x00], [0x1B],
    ];

    /// <summary>
    /// Each entry is a complete JSON value pasted in as raw text, so putting one in place of a
    /// value keeps a well-formed document well formed and changes only what the reader finds there.
    /// </summary>
    private static readonly string[] WrongValues =
        ["null", "true", "false", "0", "-1", "1.5", "\"\"", "\" \"", "\"text\"", "[]", "{}", "[1,2]", "[\"a\",null]", "{\"a\":1}", "\"2DVector\"", "\"<Mouse>/position\""];

    private static readonly string[] HugeNumbers =
    [
        "1e400", "-1e400", "1e39", "-1e39", "3.4028236e38", "2147483648", "-2147483649", "9223372036854775807", "9223372036854775808",
        "-9223372036854775809", "18446744073709551616", "4611686018427387904", "5000000000000000000", "1e-400", "-0", "0e0",
        "123456789012345678901234567890123456789012345678901234567890", "0.000000000000000000000000000000000000000000001",
    ];

    /// <summary>
    /// The backslashes are doubled for C#, so the document receives the escape as typed characters
    /// and the JSON reader under test has to resolve it.
    /// </summary>
    private static readonly string[] Escapes = ["\\ud800", "\\udfff", "\\udc00\\ud800", "\\u0000", "\\ud83d\\ude00", "\\\\", "\\\"", "\\u00e9", "\\/"];

    /// <summary>
    /// The largest entry equals MaxDepth in Scan; a deeper one would stop the scan of the next step
    /// before it closed any of the new levels.
    /// </summary>
    private static readonly int[] Depths = [2, 10, 63, 64, 65, 100, 1_000, 100_000];

    /// <summary>
    /// Plain text, unlike the value tables above: users of this table pass a name through
    /// JsonSerializer to get its quotes and escapes.
    /// </summary>
    private static readonly string[] KeyNames = ["", " ", "x", "list", "name", "m_data", "strings", "ints", "floats", "exists", "\u00e9", "__proto__"];

    /// <summary>
    /// Kinds run from 0 to Kinds - 1, and 13 lands in the default branch of Apply. A new case needs
    /// this raised too, or default loses its draws to it.
    /// </summary>
    private const int Kinds = 14;

    /// <summary>Valid documents from <paramref name="valid"/>, each left alone or mutated one to three times; about one
    /// input in ten is random garbage instead.</summary>
    public static Gen<Mutated> Of(Gen<byte[]> valid)
    {
        // The three numbers are drawn over the full range because the document's length and counts
        // are not known yet; Apply reduces them when it uses them.
        var steps = Gen.Select(Gen.Int[0, Kinds - 1], Gen.UInt, Gen.UInt, Gen.UInt);
        var mutated = Gen.Select(valid, steps.Array[0, 3], static (doc, list) => Apply(doc, list));
        var garbage = Gen.OneOf(
            Gen.Byte.Array[0, 64].Select(static b => new Mutated(null, b, ["random bytes"])),
            RandomJson.Select(static j => new Mutated(null, Encoding.UTF8.GetBytes(j), ["random JSON"])));
        // Weights of 9 to 1. Garbage carries a null Original, so IsUnchanged is false for it even
        // when it happens to be valid JSON.
        return Gen.Frequency((9, mutated), (1, garbage));
    }

    /// <summary>UTF-8 decoded the way an editor or a platform layer would hand broken text to a reader of strings:
    /// an encoded surrogate (ED A0..BF xx) becomes that lone surrogate, any other invalid byte U+FFFD.</summary>
    public static string Decode(byte[] bytes)
    {
        var text = new StringBuilder(bytes.Length);
        var rest = bytes.AsSpan();
        while (!rest.IsEmpty)
        {
            if (System.Text.Rune.DecodeFromUtf8(rest, out var rune, out var used) == System.Buffers.OperationStatus.Done)
            {
                text.Append(rune.ToString());
            }
            else if (rest.Length >= 3 && rest[0] == 0xED && rest[1] is >= 0xA0 and <= 0xBF && rest[2] is >= 0x80 and <= 0xBF)
            {
                // The lead byte gives 0xD000 and the other two give six bits each: ED A0 80
                // becomes D000 | 0800 | 0 = D800, and ED BF BF becomes DFFF. The decoder rejects
                // such a sequence, so used is set to 3 by hand to step over all of it.
                text.Append((char)(0xD000 | ((rest[1] & 0x3F) << 6) | (rest[2] & 0x3F)));
                used = 3;
            }
            else
            {
                text.Append('\uFFFD');
            }
            // Moving on by at least one byte guarantees that the loop ends.
            rest = rest[Math.Max(used, 1)..];
        }
        return text.ToString();
    }

    /// <summary>The bytes as readable text for a failure report: invalid bytes as \xNN, long documents cut.</summary>
    public static string Show(byte[] bytes)
    {
        var text = new StringBuilder();
        // The cut is made in bytes and may split a character, whose remaining bytes then show as
        // \xNN.
        var rest = bytes.AsSpan(0, Math.Min(bytes.Length, 4_000));
        while (!rest.IsEmpty)
        {
            // Control characters decode well but are shown as \xNN too, so a line break in the
            // document does not break up the report.
            if (System.Text.Rune.DecodeFromUtf8(rest, out var rune, out var used) == System.Buffers.OperationStatus.Done && rune.Value >= 0x20)
                text.Append(rune.ToString());
            else
                for (var i = 0; i < Math.Max(used, 1); i++) text.Append($"\\x{rest[i]:X2}");
            rest = rest[Math.Max(used, 1)..];
        }
        if (bytes.Length > 4_000) text.Append($"... ({bytes.Length} bytes)");
        return text.ToString();
    }

    /// <summary>
    /// Runs the steps in order and keeps the starting document as Original. No step may write into
    /// the array it is given: with no steps Bytes and Original are the same array, and a write in
    /// place would make a changed document look unchanged.
    /// </summary>
    private static Mutated Apply(byte[] doc, (int kind, uint a, uint b, uint c)[] steps)
    {
        var bytes = doc;
        var names = new string[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            var (kind, a, b, c) = steps[i];
            (bytes, names[i]) = Apply(bytes, kind, a, b, c);
        }
        return new Mutated(doc, bytes, names);
    }

    private static (byte[], string) Apply(byte[] doc, int kind, uint a, uint b, uint c)
    {
        // Scanned afresh for each step, since the step before may have moved every offset.
        var spans = Scan(doc);
        var length = doc.Length;
        switch (kind)
        {
            case 0:
            {
                // The modulus is length + 1 because a cut can fall at either end: 0 leaves
                // nothing, length leaves the document whole, and an empty document does not divide
                // by zero.
                var at = (int)(a % (uint)(length + 1));
                return (doc[..at], $"truncated at {at}");
            }
            case 1:
            {
                if (length == 0) return (doc, "bit flip of nothing");
                var copy = (byte[])doc.Clone();
                var flips = 1 + (int)(b % 8);
                var state = a;
                for (var i = 0; i < flips; i++)
                {
                    // The state modulo the length picks the byte and its top eight bits pick the
                    // bit. Two flips may hit the same bit and cancel out, so the result can equal
                    // the input.
                    copy[state % (uint)length] ^= (byte)(1 << (int)((state >> 24) % 8));
                    state = state * 1664525u + 1013904223u + c;
                }
                return (copy, $"{flips} bit flips");
            }
            case 2:
            {
                var sequence = InvalidUtf8[b % (uint)InvalidUtf8.Length];
                var at = InsideString(doc, spans, a);
                return (Insert(doc, at, sequence), $"invalid UTF-8 {Convert.ToHexString(sequence)} at {at}");
            }
            case 3:
            {
                var at = (int)(a % (uint)(length + 1));
                // Capped at what is left: in 10 bytes with at = 8, a draw of 5 deletes 2, and at =
                // 10 deletes none.
                var count = Math.Min(length - at, 1 + (int)(b % 16));
                return ([.. doc[..at], .. doc[(at + count)..]], $"{count} bytes deleted at {at}");
            }
            case 4:
            {
                var from = (int)(a % (uint)(length + 1));
                var count = Math.Min(length - from, 1 + (int)(b % 64));
                var to = (int)(c % (uint)(length + 1));
                return (Insert(doc, to, doc.AsSpan(from, count).ToArray()), $"{count} bytes from {from} copied to {to}");
            }
            case 5:
                return ReplaceValue(doc, spans.Values, a, WrongValues[b % (uint)WrongValues.Length], "wrong type");
            case 6:
                return ReplaceValue(doc, spans.Values, a, HugeNumbers[b % (uint)HugeNumbers.Length], "huge number");
            case 7:
            {
                var depth = Depths[b % (uint)Depths.Length];
                // With no value to wrap, the nest is built around a 1 and replaces the whole
                // document.
                if (spans.Values.Count == 0) return (Encoding.UTF8.GetBytes(Nested(depth, "1", c)), $"nesting {depth} deep");
                var (start, end) = spans.Values[(int)(a % (uint)spans.Values.Count)];
                var inner = Encoding.UTF8.GetString(doc, start, end - start);
                return (Replace(doc, start, end, Nested(depth, inner, c)), $"a value nested {depth} deep");
            }
            case 8:
            {
                if (spans.Pairs.Count == 0) return (doc, "no key to repeat");
                var (start, end) = spans.Pairs[(int)(a % (uint)spans.Pairs.Count)];
                var pair = doc.AsSpan(start, end - start).ToArray();
                if (b % 2 == 1)
                {
                    var colon = Array.IndexOf(pair, (byte)':');
                    if (colon > 0) pair = [.. pair[..(colon + 1)], .. Encoding.UTF8.GetBytes(WrongValues[c % (uint)WrongValues.Length])];
                }
                // The comma goes in front, so the copy becomes the next member of the same object:
                // {"a":1} turns into {"a":1,"a":1}, or with b odd into something like
                // {"a":1,"a":null}.
                return (Insert(doc, end, [(byte)',', .. pair]), $"key repeated at {end}");
            }
            case 9:
            {
                var escape = Escapes[b % (uint)Escapes.Length];
                var at = InsideString(doc, spans, a);
                return (Insert(doc, at, Encoding.UTF8.GetBytes(escape)), $"escape {escape} at {at}");
            }
            case 10:
            {
                if (spans.Pairs.Count == 0) return (doc, "no key to remove");
                var (start, end) = spans.Pairs[(int)(a % (uint)spans.Pairs.Count)];
                // One neighbouring comma goes with the pair, the following one first. From
                // {"a":1,"b":2}, removing a takes the comma after it and leaves {"b":2}; removing
                // b finds a brace there and takes the comma before it, leaving {"a":1}. A comma
                // set apart by white space stays.
                if (end < length && doc[end] == (byte)',') end++;
                else if (start > 0 && doc[start - 1] == (byte)',') start--;
                return ([.. doc[..start], .. doc[end..]], $"key removed at {start}");
            }
            case 11:
            {
                if (spans.Names.Count == 0) return (doc, "no key to rename");
                var (start, end) = spans.Names[(int)(a % (uint)spans.Names.Count)];
                var old = Encoding.UTF8.GetString(doc, start + 1, Math.Max(0, end - start - 2));
                var name = (b % 3) switch
                {
                    0 => KeyNames[c % (uint)KeyNames.Length],
                    1 => old.ToUpperInvariant(),
                    _ => old + "_",
                };
                return (Replace(doc, start, end, JsonSerializer.Serialize(name)), $"key renamed to \"{name}\"");
            }
            case 12:
            {
                if (spans.Values.Count < 2) return (doc, "no values to swap");
                var (start, end) = spans.Values[(int)(a % (uint)spans.Values.Count)];
                var (otherStart, otherEnd) = spans.Values[(int)(b % (uint)spans.Values.Count)];
                var other = Encoding.UTF8.GetString(doc, otherStart, otherEnd - otherStart);
                // Nothing is done when the second value is the first or contains it. The other way
                // round goes ahead: in [1,[2]], replacing [2] by its own 2 gives [1,2]. The second
                // value stays where it was, so this copies rather than exchanges.
                if (otherStart <= start && end <= otherEnd) return (doc, "a value swapped with itself");
                return (Replace(doc, start, end, other), $"a value replaced by the one at {otherStart}");
            }
            default:
            {
                if (length == 0) return ([(byte)a], "one random byte");
                var copy = (byte[])doc.Clone();
                copy[a % (uint)length] = (byte)b;
                return (copy, $"byte {a % (uint)length} set to {(byte)b:X2}");
            }
        }
    }

    /// <summary>
    /// The value is raw JSON text and is not quoted here. A document in which Scan found no value
    /// is replaced by it entirely.
    /// </summary>
    private static (byte[], string) ReplaceValue(byte[] doc, List<(int, int)> values, uint a, string value, string what)
    {
        if (values.Count == 0) return (Encoding.UTF8.GetBytes(value), $"{what} {value} instead of everything");
        var (start, end) = values[(int)(a % (uint)values.Count)];
        return (Replace(doc, start, end, value), $"{what} {value} at {start}");
    }

    /// <summary>
    /// An odd kind nests objects, an even one arrays. Six characters a level fit an object exactly:
    /// depth 2 around 1 gives {"a":{"a":1}}, 13 characters. Loops rather than recursion keep
    /// 100,000 levels off the call stack.
    /// </summary>
    private static string Nested(int depth, string inner, uint kind)
    {
        var objects = kind % 2 == 1;
        var text = new StringBuilder(depth * 6 + inner.Length);
        for (var i = 0; i < depth; i++) text.Append(objects ? "{\"a\":" : "[");
        text.Append(inner);
        for (var i = 0; i < depth; i++) text.Append(objects ? '}' : ']');
        return text.ToString();
    }

    /// <summary>
    /// The remainder of a picks the string and its upper 16 bits the offset, so one number serves
    /// both choices. Without any string, any position in the document will do.
    /// </summary>
    private static int InsideString(byte[] doc, Spans spans, uint a)
    {
        if (spans.Strings.Count == 0) return (int)(a % (uint)(doc.Length + 1));
        var (start, end) = spans.Strings[(int)(a % (uint)spans.Strings.Count)];
        // just after the opening quote, or anywhere before the closing one
        return start + 1 + (int)((a >> 16) % (uint)Math.Max(1, end - start - 1));
    }

    private static byte[] Insert(byte[] doc, int at, byte[] bytes) => [.. doc[..at], .. bytes, .. doc[at..]];

    private static byte[] Replace(byte[] doc, int start, int end, string text) => [.. doc[..start], .. Encoding.UTF8.GetBytes(text), .. doc[end..]];

    /// <summary>Where the values, keys, key-value pairs and strings of a document lie (as far as it can be read).</summary>
    private sealed class Spans
    {
        /// <summary>
        /// Ranges hold a start and an exclusive end, in bytes of the scanned array, and are stale
        /// after any edit. Strings lists keys as well as string values.
        /// </summary>
        public readonly List<(int, int)> Values = new(), Names = new(), Pairs = new(), Strings = new();
    }

    /// <summary>
    /// Walks the tokens once, with a stack of open containers instead of recursion. A container is
    /// listed only when it closes, after its contents, so in a truncated document the unclosed ones
    /// are missing. Empty input throws at the first read and yields empty lists.
    /// </summary>
    private static Spans Scan(byte[] doc)
    {
        var spans = new Spans();
        var open = new Stack<(int start, int pair)>();
        var pairStart = -1;
        try
        {
            // Comments and trailing commas are let through so that the scan gets further into a
            // damaged document; the default depth limit of 64 would end it early in a nested one.
            var reader = new Utf8JsonReader(doc, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 100_000 });
            while (reader.Read())
            {
                var start = (int)reader.TokenStartIndex;
                var end = (int)reader.BytesConsumed;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        spans.Names.Add((start, end));
                        spans.Strings.Add((start, end));
                        pairStart = start;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        // The key waiting for this container is put away with it and cleared, so
                        // that the first element inside is not taken for that key's value. A
                        // negative pairStart means no key is waiting, as in an array or at the
                        // root.
                        open.Push((start, pairStart));
                        pairStart = -1;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        var (from, pair) = open.Pop();
                        spans.Values.Add((from, end));
                        if (pair >= 0) spans.Pairs.Add((pair, end));
                        break;
                    default:
                        spans.Values.Add((start, end));
                        if (reader.TokenType == JsonTokenType.String) spans.Strings.Add((start, end));
                        if (pairStart >= 0) spans.Pairs.Add((pairStart, end));
                        pairStart = -1;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // a document broken by an earlier step: what was scanned before the fault is enough to aim at
        }
        return spans;
    }

    /// <summary>Small JSON documents of every shape, with keys the readers know.</summary>
    private static readonly Gen<string> RandomJson = Gen.Recursive<string>((depth, self) =>
    {
        // NaN and the infinities have no JSON form and become 0; the invariant culture keeps the
        // decimal separator a point.
        var scalar = Gen.OneOf(
            Pick.One(WrongValues),
            Pick.One(HugeNumbers),
            Gen.Int.Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.Double.Select(static d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "0"),
            Gen.String[0, 8].Select(static s => JsonSerializer.Serialize(s)));
        // A value has on average about 2/3 × 2.5 = 1.7 children, so without this limit documents
        // could grow without end.
        if (depth >= 4) return scalar;
        var key = Gen.OneOf(Pick.One(KeyNames), Gen.String[Gen.Char.AlphaNumeric, 1, 8]);
        // Only the key is serialized, since the value is JSON text already. Keys are drawn
        // independently, so an object may repeat one.
        var obj = Gen.Select(key, self).Array[0, 5].Select(static p => "{" + string.Join(",", p.Select(static kv => JsonSerializer.Serialize(kv.Item1) + ":" + kv.Item2)) + "}");
        var array = self.Array[0, 5].Select(static a => "[" + string.Join(",", a) + "]");
        return Gen.OneOf(scalar, obj, array);
    });
}
