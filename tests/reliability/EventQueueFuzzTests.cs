using System.Text;
using Corvane.Analytics;
using CsCheck;
using Tests.Modules;

namespace Tests.Reliability;

[Trait("Category", "Fuzz")]
public sealed class EventQueueFuzzTests : IDisposable
{
    private const string Key = TrackEventCacheDataQueue.EVENTS_TO_TRACK_KEY;
    private const string Unreadable = AnalyticsDebug.PREFIX + "Saved data is corrupted, creating new Queue";
    private const string EntryDropped = AnalyticsDebug.PREFIX + "Saved pending event ";

    private readonly ModuleTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly Gen<PropertyMap> Maps = Gen.Select(Texts.Of(10), Gen.Frequency(
            (2, Texts.Of(16).Select(static s => (PropertyValue)s)), (1, Gen.Int.Select(static i => (PropertyValue)i)),
            (1, Gen.Double[-1e6, 1e6].Select(static d => (PropertyValue)d)), (1, Gen.Bool.Select(static b => (PropertyValue)b))))
        .Array[0, 4].Select(static pairs =>
        {
            var map = new PropertyMap();
            foreach (var (key, value) in pairs) map.TryAdd(key, value);
            return map;
        });

    /// <summary>A queue as the pipeline stores it: a few events for one endpoint or another, with their data.</summary>
    // the pipeline names every event it queues
    private static readonly Gen<string> Queues = Gen.Select(Texts.Of(20).Where(static name => name.Length > 0), Maps, Maps, Pick.One(ETrackingEndpoint.AMPLITUDE, ETrackingEndpoint.ADJUST, ETrackingEndpoint.FIREBASE))
        .Array[0, 5].Select(static events =>
        {
            var queue = new TrackEventCacheDataQueue();
            foreach (var (name, data, user, endpoint) in events) queue.Enqueue(name, data, user, endpoint);
            return JsonRecord.ToJson(queue);
        });

    [Fact]
    public void A_stored_event_queue_however_broken_is_read_entry_by_entry_or_replaced_by_an_empty_one()
    {
        var documents = Queues.SelectMany(static text => Mutations.Of(Gen.Const(Encoding.UTF8.GetBytes(text))));
        var prefs = _world.World.Preferences;

        Fuzz.Run("event queue", documents, document =>
        {
            prefs.SetString(Key, document.Text);
            _world.Host.LogSink.Clear();

            var queue = TrackEventCacheDataQueue.Load();

            var errors = _world.Errors.ToList();
            if (errors.Contains(Unreadable))
            {
                Assert.Single(errors);
                Assert.False(document.IsUnchanged, "text the code wrote itself was refused");
                Assert.Equal(0, queue.Count);
                return "unreadable, fallback";
            }
            // an entry that cannot be read costs only itself, with an error of its own, and the queue is stored without it
            Assert.All(errors, e => Assert.StartsWith(EntryDropped, e, StringComparison.Ordinal));
            var written = JsonRecord.ToJson(queue);
            if (errors.Count > 0)
            {
                Assert.False(document.IsUnchanged, "text the code wrote itself lost an entry: " + errors[0]);
                Assert.Equal(written, prefs.GetString(Key));
            }
            // what was kept stays readable
            prefs.SetString(Key, written);
            _world.Host.LogSink.Clear();
            Assert.Equal(written, JsonRecord.ToJson(TrackEventCacheDataQueue.Load()));
            Assert.Empty(_world.Errors);

            // what the flush does with each entry: rebuild its maps, or drop it when it cannot be rebuilt; any other
            // failure would stop the flush on every launch
            for (var i = queue.Count; i > 0; i--)
            {
                var entry = queue.Dequeue();
                try
                {
                    entry.GetEventData();
                    entry.GetUserData();
                }
                catch (FormatException)
                {
                }
            }
            return errors.Count > 0 ? "entries dropped, the rest read" : document.IsUnchanged ? "valid, read" : "mutated, still read";
        }, sample: 1_500, print: static d => d.ToString());
    }
}
