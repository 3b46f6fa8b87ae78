using System.Text;
using System.Text.Json;
using Corvane.Analytics.Services;
using CsCheck;
using Tests.Modules;

namespace Tests.Reliability;

/// <summary>Amplitude's store of unsent events ("amplitude/unsent.jsonl"), as a crash in the middle of an append, a
/// full disk or a person may leave it.</summary>
[Trait("Category", "Fuzz")]
public sealed class UnsentStoreFuzzTests : IDisposable
{
    private readonly string _directory = Fuzz.ScratchDirectory("unsent-store");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>A store as the uploader writes it: one event a line, each with its insert id.</summary>
    private static readonly Gen<byte[]> Stores = Gen.Select(Texts.Of(12).Where(IsWellFormed), Gen.Int[0, 99_999]).Array[0, 6].Select(static events =>
    {
        var text = new StringBuilder();
        for (var i = 0; i < events.Length; i++)
        {
            var (type, n) = events[i];
            text.Append(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["device_id"] = "device", ["event_type"] = type, ["time"] = 1_767_268_800_000L + n, ["insert_id"] = $"{i}-{n}",
                ["event_properties"] = new Dictionary<string, string> { ["n"] = type },
            })).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    });

    /// <summary>The insert ids of the lines any reader of this format can use once an escaped half of a surrogate pair
    /// is mended, oldest first, at most the cap.</summary>
    private static List<string> Readable(byte[] bytes)
    {
        var ids = new List<string>();
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            try
            {
                using var document = JsonDocument.Parse(AmplitudeUploader.MendLoneSurrogates(line.TrimEnd('\r'), out _));
                if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("insert_id", out var id)
                                                                          && id.ValueKind == JsonValueKind.String)
                    ids.Add(id.GetString()!);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
            }
        }
        return ids.Skip(Math.Max(0, ids.Count - AmplitudeUploader.MAX_UNSENT_EVENTS)).ToList();
    }

    [Fact]
    public void A_store_however_broken_keeps_every_readable_event_and_the_next_append_leaves_every_line_readable()
    {
        var store = AmplitudeClient.StorePath(_directory)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        var documents = Mutations.Of(Stores);

        Fuzz.Run("unsent store", documents, document =>
        {
            File.WriteAllBytes(store, document.Bytes);
            using var world = new ModuleTestWorld(dataDirectory: _directory);
            // a server address the client refuses before any request leaves: the store is what is checked here
            const string nowhere = "not-an-absolute-url";
            var expected = Readable(document.Bytes);

            var uploader = new AmplitudeUploader(world.World, "key", nowhere, store);
            Assert.Equal(expected, uploader.unsent.Select(e => e.insertId));
            uploader.Add(new AmplitudeUploader.PendingEvent("appended", """{"event_type":"NEW","insert_id":"appended"}"""));

            var stored = File.ReadAllBytes(store);
            Assert.Equal([.. expected, "appended"], Readable(stored));
            Assert.Equal(expected.Count + 1, Encoding.UTF8.GetString(stored).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            // and the next launch reads exactly that
            Assert.Equal([.. expected, "appended"], new AmplitudeUploader(world.World, "key", nowhere, store).unsent.Select(e => e.insertId));
            if (document.IsUnchanged) return "valid, read";
            var written = document.Original == null ? 0 : Readable(document.Original).Count;
            return expected.Count < written ? "lines dropped, the rest read" : "mutated, still read";
        }, sample: 1_000, print: static d => d.ToString());
    }
}
