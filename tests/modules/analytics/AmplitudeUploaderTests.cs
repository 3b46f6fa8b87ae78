/*
 * Checks the upload side of AmplitudeClient against an HTTP server on this machine, or a port
 * where no server was started: what reaches the wire, what stays in unsent, what the store file
 * holds and what is logged. A test typically builds a ModuleTestWorld, gets a client from Client,
 * queues events with Log, starts a batch with UploadEvents and lets Reply handle the answer.
 * Stored events must be on disk before Client runs, because Init loads them. Answers are awaited
 * in real time, but they are handled, and back-off passes, only as frames are stepped.
 */
using System.Text.Json;
using Corvane.Analytics;
using Corvane.Analytics.Services;
using Engine.Logging;

namespace Tests.Modules.Analytics;

/// <summary>
/// The worlds attach to process-wide state and these tests take the client from a static, so two
/// worlds must not be alive at once. Tests in one xUnit class run one after another, which keeps
/// them apart here; a test that needs two worlds disposes the first before it builds the second.
/// </summary>
public class AmplitudeUploaderTests
{
    /// <summary>
    /// Any non-empty text serves, as it only has to come back as "api_key" in the request body. An
    /// empty key means no uploader is made.
    /// </summary>
    private const string Key = "test-key";

    /// <summary>
    /// The client comes from the static ServiceClients.Current, so the world passed in must be the
    /// one now attached. With an empty key, client.uploader stays null after this call.
    /// </summary>
    private static AmplitudeClient Client(ModuleTestWorld world, string url, string? key = Key)
    {
        var client = ServiceClients.Current.amplitude;
        // The address has to be set before Init, because Init itself starts an upload when the
        // store holds events from an earlier run.
        client.SetServerUrl(url);
        client.Init(key);
        return client;
    }

    /// <summary>
    /// The event's name is repeated in its property "n", so a test can tell that properties
    /// travelled with their own event: "A" carries n = "A". Nothing is sent until 30 events wait or
    /// UploadEvents is called.
    /// </summary>
    private static void Log(AmplitudeClient client, params string[] names)
    {
        foreach (var name in names) client.LogEvent(name, new PropertyMap { { "n", name } });
    }

    /// <summary>Waits for the request on the wire to be answered, then steps the frame that handles the reply. A frame
    /// runs whatever is posted to the main thread while it pumps, so a reply from this machine can already have been
    /// handled by an earlier frame, along with the request it sent next: then nothing is on the wire any more, and the
    /// test's checks of what the server received tell whether it was sent.</summary>
    private static void Reply(ModuleTestWorld world, AmplitudeClient client)
    {
        // Needs a client with a key, since uploader is null without one.
        if (client.uploader!.requestInFlight is not { } request) return;
        // Waits in real time for the wire only; the uploader's state changes when the frame below
        // runs the handler. That handler may send the next batch at once, so a test expecting
        // several requests calls Reply once for each.
        Assert.True(request.Wait(TimeSpan.FromSeconds(10)), "no reply within 10 s");
        world.Host.Step();
    }

    /// <summary>
    /// Values come in batch order. GetProperty throws when an event lacks the field, so a missing
    /// field fails the test instead of shortening the list.
    /// </summary>
    private static List<string?> Field(JsonElement request, string field) =>
        request.GetProperty("events").EnumerateArray().Select(e => e.GetProperty(field).GetString()).ToList();

    [Fact]
    public void Events_go_in_one_batch_in_the_http_v2_format_each_with_its_own_insert_id()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        using var server = new LocalHttpServer();
        var client = Client(world, server.Url);
        client.SetUserProperties(new PropertyMap { { "session", 4 } });

        Log(client, "A", "B", "C");
        // Three events are below the upload threshold, so nothing may be on the wire before
        // UploadEvents asks for it.
        Assert.Null(client.uploader!.requestInFlight);
        client.UploadEvents();
        Reply(world, client);

        var request = Assert.Single(server.Bodies);
        Assert.Equal(Key, request.GetProperty("api_key").GetString());
        Assert.Equal(["A", "B", "C"], Field(request, "event_type"));
        // Distinct would merge equal ids, so a count of 3 means that no two events share one.
        Assert.Equal(3, Field(request, "insert_id").Distinct().Count());
        var first = request.GetProperty("events")[0];
        Assert.Equal("A", first.GetProperty("event_properties").GetProperty("n").GetString());
        Assert.Equal(4, first.GetProperty("user_properties").GetProperty("session").GetInt32());
        Assert.True(first.GetProperty("device_id").GetString()!.Length >= 5);
        Assert.Empty(client.uploader.unsent);
        // An accepted batch leaves the store as an empty file, not a missing one: ReadAllText
        // would throw if it were gone.
        Assert.Empty(File.ReadAllText(AmplitudeClient.StorePath(data.Path)!));
    }

    [Fact]
    public void Thirty_waiting_events_are_uploaded_without_being_asked()
    {
        using var world = new ModuleTestWorld();
        using var server = new LocalHttpServer();
        var client = Client(world, server.Url);

        // Queues one event fewer than the threshold, E0 to E28, so that "LAST" is the thirtieth
        // and is what sets off the upload.
        Log(client, Enumerable.Range(0, AmplitudeUploader.UPLOAD_THRESHOLD - 1).Select(i => "E" + i).ToArray());
        Assert.Null(client.uploader!.requestInFlight);
        Log(client, "LAST");
        Reply(world, client);

        Assert.Equal(AmplitudeUploader.UPLOAD_THRESHOLD, Assert.Single(server.Bodies).GetProperty("events").GetArrayLength());
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(429)]
    public void A_server_error_or_throttling_keeps_the_batch_and_it_is_sent_again_with_the_same_insert_ids_after_a_back_off(int status)
    {
        using var world = new ModuleTestWorld();
        // The status is the answer to the first request only; the second is accepted, which is why
        // unsent ends up empty.
        using var server = new LocalHttpServer(status);
        var client = Client(world, server.Url);
        Log(client, "A", "B");
        client.UploadEvents();

        Reply(world, client);
        Assert.Equal(2, client.uploader!.unsent.Count);
        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains($"Amplitude upload failed ({status})"));
        // Brackets the first back-off in stepped time: nothing is sent after 0.9 s, and the retry
        // has gone out by 1.1 s. Changing the delay in the uploader means changing both steps.
        world.Host.StepSeconds(0.9f);
        Assert.Null(client.uploader.requestInFlight);
        world.Host.StepSeconds(0.2f);
        Reply(world, client);

        var requests = server.Bodies.ToList();
        Assert.Equal(2, requests.Count);
        // The service uses insert ids to discard duplicates, so a retry with new ids could count
        // an event twice if the first request had been stored after all.
        Assert.Equal(Field(requests[0], "insert_id"), Field(requests[1], "insert_id"));
        Assert.Empty(client.uploader.unsent);
    }

    [Fact]
    public void A_batch_the_service_rejects_as_malformed_is_dropped_with_an_error_and_the_next_one_still_goes()
    {
        using var world = new ModuleTestWorld();
        using var server = new LocalHttpServer(400);
        var client = Client(world, server.Url);
        Log(client, "BAD1", "BAD2");
        client.UploadEvents();
        Reply(world, client);

        // No answer body is queued here, so this 400 does not say which events are at fault and
        // the whole batch goes. Kept events would be refused again and hold up those behind them.
        Assert.Empty(client.uploader!.unsent);
        Assert.Contains(world.Errors, m => m.Contains("Amplitude rejected a batch of 2 events (400 BadRequest); the batch is dropped"));

        Log(client, "GOOD");
        client.UploadEvents();
        Reply(world, client);
        Assert.Equal(["GOOD"], Field(server.Bodies.Last(), "event_type"));
    }

    [Fact]
    public void Events_unsent_when_the_network_failed_are_uploaded_on_the_next_launch_with_their_insert_ids()
    {
        using var data = new TempDirectory();
        List<string?> kept;
        // The inner scope ends the first run before the second world attaches, while the folder
        // outlives both. The ids are copied into a list because they are compared after that world
        // is gone.
        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");
            Log(client, "A", "B");
            client.UploadEvents();
            Reply(world, client);
            kept = client.uploader!.unsent.Select(e => (string?)e.insertId).ToList();
            Assert.Equal(2, kept.Count);
            Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("Amplitude upload failed"));
        }

        using var next = new ModuleTestWorld(dataDirectory: data.Path);
        using var server = new LocalHttpServer();
        var restarted = Client(next, server.Url);
        // UploadEvents is not called: two events are far below the threshold, so the request seen
        // here can only come from Init sending what it loaded.
        Reply(next, restarted);

        Assert.Equal(kept, Field(Assert.Single(server.Bodies), "insert_id"));
        Assert.Empty(restarted.uploader!.unsent);
    }

    [Fact]
    public void At_most_a_thousand_events_wait_the_oldest_go_first_and_each_batch_sent_says_in_one_line_how_many_went()
    {
        using var world = new ModuleTestWorld();
        var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");
        const string capped = "more than 1000 events wait to be uploaded; the oldest";

        // the thirtieth event sends a batch; the rest come while it is on the wire
        Log(client, Enumerable.Range(0, AmplitudeUploader.MAX_UNSENT_EVENTS + 107).Select(i => "E" + i).ToArray());
        var unsent = client.uploader!.unsent;
        // 1107 events were logged, E0 to E1106, and the oldest 107 went, which leaves E107 to
        // E1106. The dropped ones include the thirty on the wire, so a batch in flight is not
        // exempt from the cap.
        Assert.Equal(AmplitudeUploader.MAX_UNSENT_EVENTS, unsent.Count);
        Assert.Contains("\"E107\"", unsent[0].json);
        Reply(world, client);
        // Steps past the first back-off so that the next attempt goes out, and with it the warning
        // that sums up the 107 drops in one line.
        world.Host.StepSeconds(1.1f);

        Assert.Equal([$"{capped} 107 dropped"], world.Host.LogSink.Messages(LogLevel.Warning).Where(m => m.Contains(capped)).Select(m => m[m.IndexOf(capped, StringComparison.Ordinal)..]));
        // The queue is still full, so three more events push out three. The second warning must
        // count from the previous one and say 3, not 110.
        Log(client, "F1", "F2", "F3");
        client.UploadEvents();
        Reply(world, client);
        world.Host.StepSeconds(2.1f);
        Assert.Equal(2, world.Host.LogSink.Messages(LogLevel.Warning).Count(m => m.Contains(capped)));
        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.EndsWith($"{capped} 3 dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_event_is_appended_to_the_store_and_an_accepted_batch_rewrites_it_with_only_the_events_that_came_since()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        // the accepted batch lets "C" go at once; it is refused, so whether its answer comes within the same frame or
        // a later one, "C" stays
        using var server = new LocalHttpServer(200, 503);
        // The client may still append to or replace the store while the test's own reader, opened
        // below, holds it, because that reader shares reading, writing and deletion.
        var client = Client(world, server.Url);
        var store = AmplitudeClient.StorePath(data.Path)!;
        Log(client, "A");
        // a reader that opened the store before the next event sees it only if it was added to the same file
        using var opened = new FileStream(store, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Log(client, "B");
        var seen = new StreamReader(opened).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["A", "B"], seen.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event_type").GetString()));

        client.UploadEvents();
        // "C" arrives while A and B are on the wire, so accepting that batch must remove those two
        // and leave it in the store.
        Log(client, "C");
        Reply(world, client);
        var kept = File.ReadAllLines(store);
        Assert.Equal(["C"], kept.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event_type").GetString()));
        // The store is the queue written out, one event's JSON per line in the same order, and
        // reading it back relies on that.
        Assert.Equal(client.uploader!.unsent.Select(e => e.json), kept);
    }

    [Fact]
    public void The_lines_of_events_the_cap_dropped_are_rewritten_away_once_they_reach_the_cap_and_a_relaunch_reads_the_newest()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        var dead = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi";
        List<string> kept;
        using (var world = new ModuleTestWorld(dataDirectory: data.Path))
        {
            var client = Client(world, dead);
            // Logs 2000 events without stepping a frame, so no answer is handled meanwhile. The
            // cap leaves E1000 to E1999.
            Log(client, Enumerable.Range(0, 2 * AmplitudeUploader.MAX_UNSENT_EVENTS).Select(i => "E" + i).ToArray());
            // the file holds what waits, not the events the cap dropped
            Assert.Equal(client.uploader!.unsent.Select(e => e.json), File.ReadAllLines(store));
            Assert.Equal(AmplitudeUploader.MAX_UNSENT_EVENTS, File.ReadAllLines(store).Length);

            // One event past a full queue pushes out E1000, and its line must be gone from the
            // file as soon as this call returns.
            Log(client, "LAST");
            kept = client.uploader!.unsent.Select(e => e.json).ToList();
            Assert.Equal(kept, File.ReadAllLines(store));
        }
        // a store left longer than the cap (a crash before the rewrite) loads its newest events
        File.WriteAllLines(store, [.. Enumerable.Range(0, 150).Select(i => $$"""{"insert_id":"old{{i}}","event_type":"OLD"}"""), .. kept]);
        // The file now has 150 old lines followed by the 1000 kept, 1150 in all. Loading takes the
        // last 1000, so exactly the old ones go, and Init also rewrites the file to match.
        using var next = new ModuleTestWorld(dataDirectory: data.Path);
        var restarted = Client(next, dead);
        Assert.Equal(kept, restarted.uploader!.unsent.Select(e => e.json));
        Assert.Equal(kept, File.ReadAllLines(store));
    }

    [Fact]
    public void A_store_cut_short_by_a_crash_keeps_every_whole_event_and_the_next_one_starts_a_line_of_its_own()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // The third line breaks off inside a property name and has no line break after it, so a
        // plain append would join the next event to the fragment and lose both.
        File.WriteAllText(store, """
            {"insert_id":"1","event_type":"A"}
            {"insert_id":"2","event_type":"B"}
            {"insert_id":"3","event_ty
            """.TrimEnd());
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");

        Log(client, "C");

        Assert.Equal(["1", "2"], client.uploader!.unsent.Take(2).Select(e => e.insertId));
        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("1 stored events could not be read and were dropped"));
        // Parsing throws on a leftover fragment, so this also shows that the broken piece was
        // taken out of the file.
        Assert.Equal(["A", "B", "C"], File.ReadAllLines(store).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event_type").GetString()));
    }

    [Fact]
    public void At_quit_the_replies_are_awaited_and_handled_so_every_batch_the_service_accepts_leaves_the_store()
    {
        using var data = new TempDirectory();
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        using var server = new LocalHttpServer(TimeSpan.FromSeconds(0.2));
        var client = Client(world, server.Url);
        // a batch of 30 goes on the wire at the thirtieth; the rest follow in batches of 100 and 20 as each is accepted
        Log(client, Enumerable.Range(0, 150).Select(i => "E" + i).ToArray());

        // No frame is stepped here, so FinishUploads must wait for the answers and handle them
        // itself, sending the next batch after each. The 30 s are an upper bound; three answers at
        // 0.2 s take well under a second.
        client.FinishUploads(TimeSpan.FromSeconds(30));

        // The first batch took the 30 events waiting at the threshold. Of the 120 left, 100 fill
        // the largest batch and 20 remain.
        Assert.Equal([30, 100, 20], server.Bodies.Select(r => r.GetProperty("events").GetArrayLength()));
        Assert.Empty(client.uploader!.unsent);
        Assert.Empty(File.ReadAllText(AmplitudeClient.StorePath(data.Path)!));
        Assert.Null(client.uploader.requestInFlight);
        // the frame that was to hand the first reply over finds it handled
        world.Host.Step(2);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public void Without_a_key_nothing_is_uploaded()
    {
        using var world = new ModuleTestWorld();
        var client = Client(world, "http://127.0.0.1:1/2/httpapi", key: "");

        // Forty events pass the threshold of 30, so with a key an upload would have started by
        // itself. They are still written to the outbox.
        Log(client, Enumerable.Range(0, 40).Select(i => "E" + i).ToArray());
        client.UploadEvents();

        Assert.Null(client.uploader);
        Assert.Contains("\"apiKey\":\"unset\"", client.outbox.Lines.Single(l => l.Contains("\"init\"")));
        Assert.Equal(40, client.outbox.Lines.Count(l => l.Contains("\"logEvent\"")));
    }

    [Fact]
    public void A_batch_too_large_for_the_service_is_sent_again_in_halves()
    {
        using var world = new ModuleTestWorld();
        using var server = new LocalHttpServer(413);
        var client = Client(world, server.Url);
        Log(client, "A", "B", "C", "D");
        client.UploadEvents();

        // Three answers are due: the 413 for all four events, then one for each half of two.
        Reply(world, client);
        Reply(world, client);
        Reply(world, client);

        Assert.Equal([4, 2, 2], server.Bodies.Select(r => r.GetProperty("events").GetArrayLength()));
        Assert.Empty(client.uploader!.unsent);
    }

    [Fact]
    public void A_400_that_names_the_rejected_events_drops_only_those_with_a_line_each_and_sends_the_rest_again()
    {
        using var world = new ModuleTestWorld();
        using var server = new LocalHttpServer(400);
        // The numbers are zero-based positions in the batch: 1 is B and 3 is D, leaving A, C and E
        // at 0, 2 and 4. Event 3 appears under two fields, yet must give one log line naming both.
        server.AnswerBodies.Enqueue("""
            {"code":400,"error":"Invalid field values on some events","events_with_invalid_fields":{"time":[1]},"events_with_missing_fields":{"event_type":[3],"device_id":[3]}}
            """);
        var client = Client(world, server.Url);
        Log(client, "A", "B", "C", "D", "E");
        client.UploadEvents();
        Reply(world, client);
        Reply(world, client);

        Assert.Equal(["A", "C", "E"], Field(server.Bodies.Last(), "event_type"));
        Assert.Equal(Field(server.Bodies[0], "insert_id").Where((_, i) => i is 0 or 2 or 4), Field(server.Bodies.Last(), "insert_id"));
        Assert.Empty(client.uploader!.unsent);
        var lines = world.Errors.Where(m => m.Contains("Amplitude rejected event", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("event 1 of a batch of 5 (B,", lines[0]);
        Assert.Contains("invalid \"time\"", lines[0]);
        Assert.Contains("event 3 of a batch of 5 (D,", lines[1]);
        Assert.Contains("missing \"event_type\", missing \"device_id\"", lines[1]);
    }

    [Fact]
    public void After_a_413_the_batch_size_grows_back_with_every_batch_accepted()
    {
        using var world = new ModuleTestWorld();
        using var server = new LocalHttpServer(413);
        var client = Client(world, server.Url);
        Log(client, Enumerable.Range(0, 8).Select(i => "A" + i).ToArray());
        client.UploadEvents();
        // The 413 for eight events, then the two accepted halves of four.
        for (var i = 0; i < 3; i++) Reply(world, client);
        Log(client, Enumerable.Range(0, 8).Select(i => "B" + i).ToArray());
        client.UploadEvents();
        Reply(world, client);

        // The 413 cut the batch size to 4, and two accepted batches brought it back to at least 8.
        // Had it stayed at 4, the B events would have gone as 4 and 4.
        Assert.Equal([8, 4, 4, 8], server.Bodies.Select(r => r.GetProperty("events").GetArrayLength()));
        Assert.Empty(client.uploader!.unsent);
    }

    [Theory]
    [InlineData("\\ud800", "\\uFFFD")]
    [InlineData("a\\udc00b", "a\\uFFFDb")]
    [InlineData("\\ud83d\\ude00", "\\ud83d\\ude00")]
    [InlineData("\\\\ud800", "\\\\ud800")]
    [InlineData("\\ud800\\ud800\\udc00", "\\uFFFD\\ud800\\udc00")]
    public void A_stored_event_holding_half_a_surrogate_pair_is_mended_before_it_reaches_a_batch(string stored, string sent)
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // The line is joined by hand so that the escape reaches the file exactly as given; a
        // serializer could change it.
        File.WriteAllText(store, "{\"insert_id\":\"1\",\"event_type\":\"A\",\"event_properties\":{\"note\":\"" + stored + "\"}}\n");
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        using var server = new LocalHttpServer();

        var client = Client(world, server.Url);
        Reply(world, client);

        // Compares the raw body, because a parsed value would no longer show how the character was
        // escaped.
        var request = Assert.Single(server.Requests).Body;
        Assert.Contains($"\"note\":\"{sent}\"", request);
        // the body reads as text throughout, as the service must read it
        Assert.NotNull(JsonDocument.Parse(request).RootElement.GetProperty("events")[0].GetProperty("event_properties").GetProperty("note").GetString());
        Assert.Empty(client.uploader!.unsent);
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_the_store_costs_no_event()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // UTF8Encoding(true) puts the mark in front of the first line, where it would make that
        // line unreadable as JSON if it were not skipped.
        File.WriteAllText(store, "{\"insert_id\":\"1\",\"event_type\":\"A\"}\n{\"insert_id\":\"2\",\"event_type\":\"B\"}\n", new System.Text.UTF8Encoding(true));
        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");

        Assert.Equal(["1", "2"], client.uploader!.unsent.Select(e => e.insertId));
        Assert.Empty(world.Host.LogSink.Messages(LogLevel.Warning));
        // The mark is gone from the file too, so the store was rewritten while loading.
        Assert.Equal((byte)'{', File.ReadAllBytes(store)[0]);
    }

    [Fact]
    public void A_store_over_its_size_cap_is_read_from_its_end_keeping_the_newest_events_with_one_warning()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // With 16,384 characters of padding a line, 600 lines exceed 9.8 million bytes. The count
        // stays below the 1000-event cap, so only the size cap can drop events.
        var padding = new string('x', 16 * 1024);
        using (var writer = new StreamWriter(store))
            for (var i = 0; i < 600; i++) writer.Write("{\"insert_id\":\"" + i + "\",\"event_type\":\"E\",\"event_properties\":{\"pad\":\"" + padding + "\"}}\n");
        Assert.True(new FileInfo(store).Length > AmplitudeUploader.MAX_STORE_BYTES);
        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");
        Log(client, "NEW");

        var kept = client.uploader!.unsent.Select(e => e.insertId).ToList();
        // The last entry is "NEW" with an id of its own, so the newest stored event is the one
        // before it.
        Assert.Equal("599", kept[^2]);
        Assert.True(kept.Count is > 400 and < 600, kept.Count + " events kept");
        // The survivors must be an unbroken run ending at 599. With 500 kept, for example, 499 are
        // stored ones and the run starts at 600 - 499 = 101.
        Assert.Equal(kept.Take(kept.Count - 1), Enumerable.Range(600 - (kept.Count - 1), kept.Count - 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Single(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("the oldest were dropped and the newest", StringComparison.Ordinal));
        // "NEW" was added after the cut, and the extra 1024 bytes leave room for its line.
        Assert.True(new FileInfo(store).Length <= AmplitudeUploader.MAX_STORE_BYTES + 1024);
        Assert.Equal(client.uploader.unsent.Select(e => e.json), File.ReadAllLines(store));
    }

    [Fact]
    public void More_stored_events_than_the_cap_are_cut_to_it_with_a_line_saying_so_and_the_store_holds_exactly_the_cap()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllLines(store, Enumerable.Range(0, 1500).Select(i => $$"""{"insert_id":"{{i}}","event_type":"OLD"}"""));
        using var world = new ModuleTestWorld(dataDirectory: data.Path);

        var client = Client(world, $"http://127.0.0.1:{LocalHttpServer.FreePort()}/2/httpapi");
        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.EndsWith("1500 stored events wait to be uploaded, more than 1000; the oldest 500 dropped", StringComparison.Ordinal));
        Log(client, "N1", "N2", "N3");

        Assert.Equal(AmplitudeUploader.MAX_UNSENT_EVENTS, File.ReadAllLines(store).Length);
        Assert.Equal(client.uploader!.unsent.Select(e => e.json), File.ReadAllLines(store));
        // Loading dropped 0 to 499, and N1 to N3 then pushed out 500, 501 and 502.
        Assert.Equal("503", client.uploader.unsent[0].insertId);
    }

    [Fact]
    public void A_full_disk_leaves_the_store_whole_says_so_once_and_the_store_catches_up_once_the_disk_takes_it()
    {
        using var data = new TempDirectory();
        var store = AmplitudeClient.StorePath(data.Path)!;
        using var world = new ModuleTestWorld(dataDirectory: data.Path);
        // each answer comes a second late: the frame that handles A and B's answer sends C, and an answer as quick as
        // this machine's could be handled in that same frame on a busy machine, leaving nothing to store
        using var server = new LocalHttpServer(TimeSpan.FromSeconds(1));
        var client = Client(world, server.Url);
        Log(client, "A", "B");
        client.UploadEvents();
        Log(client, "C");
        // The store now holds A, B and C, with A and B on the wire.
        var before = File.ReadAllText(store);
        // the store is rewritten through its temporary file, here a device that is always full
        File.CreateSymbolicLink(store + ".tmp", "/dev/full");

        Reply(world, client);
        // Accepting A and B calls for a rewrite down to C, which fails. The old file must survive
        // whole, even though it still lists two events already sent.
        Assert.Equal(before, File.ReadAllText(store));
        // still full for the next event (a failed rewrite takes its temporary file away)
        File.CreateSymbolicLink(store + ".tmp", "/dev/full");
        // While the file is out of date, a new event is not simply appended: the whole rewrite is
        // tried again and fails again, so D is only in memory and the warning is not repeated.
        Log(client, "D");

        Assert.Equal(before, File.ReadAllText(store));
        Assert.Single(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("the unsent events cannot be stored", StringComparison.Ordinal));
        Assert.Equal(["C", "D"], client.uploader!.unsent.Select(e => JsonDocument.Parse(e.json).RootElement.GetProperty("event_type").GetString()));

        // No link was put in place this time, so the rewrite succeeds and brings the file up to C,
        // D and E in one go.
        Log(client, "E");
        Assert.Equal(client.uploader.unsent.Select(e => e.json), File.ReadAllLines(store));
        Assert.Equal(3, File.ReadAllLines(store).Length);
        Assert.Single(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains("the unsent events cannot be stored", StringComparison.Ordinal));
    }
}
