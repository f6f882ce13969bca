/*
 * Queues analytics reports and posts them as JSON from one long-running task. Add enqueues a
 * report and releases the semaphore; SendLoop wakes, lets a burst gather, drains the queue into
 * batches and hands their bodies to SendWithRetry, which calls TrySend until a try succeeds or the
 * tries run out. User properties are not events: the loop keeps the latest value per name, and
 * BuildBody repeats them in the requests that follow. Those values and the set of logged failures
 * need no lock, because the loop alone touches them.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Telvoran.Platform;

/// <summary>
/// Sends the analytics reports to a Measurement Protocol stream, at most 25 events a request, from a
/// background loop. A batch that cannot be sent is tried a few times and then dropped; each kind of failure
/// is logged once. The API secret travels only in the request address, which is never logged.
/// </summary>
public sealed class MeasurementSender : IDisposable
{
    public const int MaxEventsPerRequest = 25;
    const int Tries = 3;

    readonly HttpClient _http;
    readonly string _address;
    readonly string _instanceId;
    readonly ConcurrentQueue<AnalyticsReport> _queue = new();
    readonly SemaphoreSlim _signal = new(0);
    readonly HashSet<string> _failuresLogged = new();
    readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    readonly TimeSpan _retryDelay;
    readonly TimeSpan _linger;
    /// <summary>
    /// Ends the linger early on closing. Continuations run asynchronously so that the loop does not
    /// resume inside Dispose, on the thread that is about to wait for it.
    /// </summary>
    readonly TaskCompletionSource _closingSignal = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    volatile bool _closing;

    /// <param name="linger">How long a first report waits for others to share its request.</param>
    public MeasurementSender(HttpClient http, string endpoint, string appId, string apiSecret, string instanceId, TimeSpan? retryDelay = null,
        TimeSpan? linger = null)
    {
        _linger = linger ?? TimeSpan.FromSeconds(5);
        _http = http;
        // An endpoint that already has a query is extended with "&". Escaping keeps a reserved
        // character in a value from splitting the query.
        _address = endpoint + (endpoint.Contains('?') ? "&" : "?") + "firebase_app_id=" + Uri.EscapeDataString(appId)
                   + "&api_secret=" + Uri.EscapeDataString(apiSecret);
        _instanceId = instanceId;
        _retryDelay = retryDelay ?? TimeSpan.FromSeconds(2);
        _loop = Task.Run(SendLoop);
    }

    /// <summary>Requests sent and accepted, and events dropped; for tests and the closing figures.</summary>
    public int RequestsAccepted { get; private set; }
    public int EventsDropped { get; private set; }

    public void Add(AnalyticsReport report)
    {
        _queue.Enqueue(report);
        _signal.Release();
    }

    async Task SendLoop()
    {
        var batch = new List<AnalyticsReport>(MaxEventsPerRequest);
        while (true)
        {
            try { await _signal.WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            // Reports come in bursts (a screen and its event): one request carries a burst.
            if (!_closing && _queue.Count < MaxEventsPerRequest)
                await Task.WhenAny(Task.Delay(_linger), _closingSignal.Task).ConfigureAwait(false);
            // The semaphore counts reports, but one pass drains them all, so later waits may
            // return with nothing queued. Thirty queued events make requests of 25 and 5.
            while (true)
            {
                batch.Clear();
                while (batch.Count < MaxEventsPerRequest && _queue.TryDequeue(out var report))
                {
                    if (report.Kind == ReportKind.UserProperty) _userProperties[report.Name] = report.Value;
                    else batch.Add(report);
                }
                // User properties take no place in the batch, so an empty one means the queue has
                // run dry. Properties that arrive without events are kept and go out with the next
                // event.
                if (batch.Count == 0) break;
                await SendWithRetry(BuildBody(batch), batch.Count).ConfigureAwait(false);
            }
            if (_closing && _queue.IsEmpty) return;
        }
    }

    async Task SendWithRetry(string body, int events)
    {
        string failure = "";
        for (int attempt = 1; attempt <= Tries; attempt++)
        {
            failure = await TrySend(body).ConfigureAwait(false);
            if (failure.Length == 0)
            {
                RequestsAccepted++;
                return;
            }
            if (attempt < Tries && !_closing)
            {
                // With the default delay the waits are 2 s after the first try and 4 s after the
                // second. Once closing, the remaining tries follow without a wait.
                try { await Task.Delay(_retryDelay * attempt, _stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
            }
        }
        EventsDropped += events;
        // The reason of the latest try is the key: "HTTP 500" is logged once however many batches
        // it costs, and "HTTP 403" gets a line of its own.
        if (_failuresLogged.Add(failure))
            GameLog.Warning("analytics: the measurement stream did not take a batch (" + failure + "); its events are dropped");
    }

    async Task<string> TrySend(string body)
    {
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            // Limits a single try, not the whole batch. This timeout and a cancelled _stop both
            // surface as OperationCanceledException, so they give the same reason.
            cts.CancelAfter(TimeSpan.FromSeconds(10));
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await _http.PostAsync(_address, content, cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? "" : "HTTP " + (int)response.StatusCode;
        }
        catch (OperationCanceledException)
        {
            return "no answer in time";
        }
        catch (HttpRequestException e)
        {
            // The message names the host, never the address with its secret.
            return "no connection: " + (e.HttpRequestError.ToString());
        }
    }

    string BuildBody(List<AnalyticsReport> batch)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("app_instance_id", _instanceId);
            if (_userProperties.Count > 0)
            {
                json.WriteStartObject("user_properties");
                foreach (var (name, value) in _userProperties)
                {
                    json.WriteStartObject(name);
                    json.WriteString("value", value);
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteStartArray("events");
            foreach (var report in batch)
            {
                json.WriteStartObject();
                json.WriteString("name", report.Kind == ReportKind.Screen ? "screen_view" : report.Name);
                json.WriteStartObject("params");
                if (report.Kind == ReportKind.Screen)
                {
                    json.WriteString("firebase_screen", report.Name);
                    json.WriteString("firebase_screen_class", report.ScreenClass);
                }
                foreach (var p in report.Parameters)
                {
                    if (p.IsText) json.WriteString(p.Name, p.TextValue);
                    else json.WriteNumber(p.Name, p.IntValue);
                }
                json.WriteEndObject();
                // Milliseconds times 1000 give microseconds: 1500 becomes 1500000. DateTimeOffset
                // takes a DateTime that is not marked as UTC for local time.
                json.WriteNumber("timestamp_micros", new DateTimeOffset(report.Time).ToUnixTimeMilliseconds() * 1000);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The installation's app instance id: 32 hex digits, made once and kept in the user data folder.</summary>
    public static string InstanceId(string file)
    {
        string? kept = DataFile.Read(file, "analytics app instance id")?.Trim();
        // A missing id, or one of another length or with other characters, is replaced. Format "N"
        // writes the 32 digits without dashes, so the new id passes this test on the next run.
        if (kept != null && kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
        string id = Guid.NewGuid().ToString("N");
        DataFile.Write(file, id, "analytics app instance id");
        return id;
    }

    /// <summary>Sends what is queued, waiting a few seconds at most, then stops.</summary>
    public void Dispose()
    {
        if (_closing) return;
        // Set before the two wake-ups, so the loop finds it true whether it was lingering or
        // waiting for a report.
        _closing = true;
        _closingSignal.TrySetResult();
        _signal.Release();
        // After three seconds, cancelling ends the request or delay under way. Batches still
        // queued then fail and count as dropped, and Dispose does not wait for that.
        if (!_loop.Wait(TimeSpan.FromSeconds(3))) _stop.Cancel();
    }
}
