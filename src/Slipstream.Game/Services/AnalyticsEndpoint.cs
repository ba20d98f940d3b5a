using System.Net.Http.Headers;
using System.Threading.Channels;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Services;

/// <summary>
/// Sends event lines to an HTTP endpoint in batches (one POST of up to <see cref="BatchSize"/> JSON lines,
/// application/x-ndjson), from a worker, never from the game's thread. The queue is bounded: an event that finds it
/// full is dropped, and a batch the endpoint does not take (an error status, no answer in time, no network) is
/// dropped too; the first loss is reported once, later ones are only counted.
/// </summary>
internal sealed class AnalyticsEndpoint
{
    public const int BatchSize = 50;
    public static readonly TimeSpan Gather = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly Channel<byte[]> _queue;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _pump;
    private int _dropped, _delivered, _warned;

    public AnalyticsEndpoint(Uri address, int queueLimit, TimeSpan? gather = null, TimeSpan? timeout = null)
    {
        Address = address;
        _queue = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(queueLimit) { FullMode = BoundedChannelFullMode.Wait, SingleReader = true });
        _http = new HttpClient { Timeout = timeout ?? Timeout };
        _pump = Task.Run(() => Pump(gather ?? Gather));
    }

    public Uri Address { get; }

    /// <summary>Events dropped so far: a full queue or a batch the endpoint did not take.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Events the endpoint has taken.</summary>
    public int Delivered => Volatile.Read(ref _delivered);

    /// <summary>Queues one line; false (and counted as dropped) when the queue is full or closed.</summary>
    public bool Offer(byte[] line)
    {
        if (_queue.Writer.TryWrite(line)) return true;
        Lost(1, "the queue is full");
        return false;
    }

    private async Task Pump(TimeSpan gather)
    {
        var batch = new List<byte[]>(BatchSize);
        try
        {
            while (await _queue.Reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                // Let a few more events arrive so they travel together.
                if (!_queue.Reader.Completion.IsCompleted)
                {
                    try { await Task.Delay(gather, _stop.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { }
                }
                while (batch.Count < BatchSize && _queue.Reader.TryRead(out byte[]? line)) batch.Add(line);
                await Post(batch).ConfigureAwait(false);
                batch.Clear();
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped: what is still queued is dropped.
        }
    }

    private async Task Post(List<byte[]> batch)
    {
        int size = 0;
        foreach (byte[] line in batch) size += line.Length;
        byte[] body = new byte[size];
        int at = 0;
        foreach (byte[] line in batch)
        {
            line.CopyTo(body, at);
            at += line.Length;
        }
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        try
        {
            using HttpResponseMessage response = await _http.PostAsync(Address, content, _stop.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) Interlocked.Add(ref _delivered, batch.Count);
            else Lost(batch.Count, "it answered " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (_stop.IsCancellationRequested) throw new OperationCanceledException(_stop.Token);
            Lost(batch.Count, e is TaskCanceledException ? "it did not answer in time" : "it cannot be reached");
        }
    }

    private void Lost(int events, string why)
    {
        Interlocked.Add(ref _dropped, events);
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            Log.Warning($"Analytics: events for {Address.Host} are dropped ({why}); they stay in the local file.");
    }

    /// <summary>Closes the queue and waits up to <paramref name="wait"/> for the last batches; then stops.</summary>
    public void Dispose(TimeSpan wait)
    {
        _queue.Writer.TryComplete();
        try { _pump.Wait(wait); }
        catch (AggregateException) { }
        _stop.Cancel();
        try { _pump.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
    }
}
