using System.Net;
using System.Net.Http.Json;
using FlipBeat.Engine;
using FlipBeat.Host.Replays;

namespace FlipBeat.Host.Online;

/// <summary>
/// The online leaderboard. An add is handed to a worker and returns; the worker writes it to the outbox (the
/// save database, so it outlives the run) and sends the outbox in order,
/// with retries and growing pauses while the server cannot be reached. The list is the last one fetched,
/// refreshed at start, every 30 s and after each accepted add. No call waits on the network.
/// </summary>
public sealed class HttpLeaderboardClient : ILeaderboardClient, IReplayLeaderboard, IDisposable
{
    private static readonly TimeSpan s_firstRetry = TimeSpan.FromSeconds(1);

    private readonly HttpClient _http;
    private readonly ScoreOutbox _outbox;
    private readonly ILog _log;
    private readonly TimeSpan _refreshEvery;
    private readonly TimeSpan _longestRetry;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly Task _worker;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Name, int Score, Replay? Replay)> _incoming = new();
    private readonly object _keepGate = new();
    private bool _closed;
    private IReadOnlyList<LeaderboardRecord> _list = Array.Empty<LeaderboardRecord>();
    private bool _wasOffline;

    private readonly PlayerKey? _key;

    /// <param name="key">Signs every submission, so the names it takes stay this player's; none sends them unsigned.</param>
    public HttpLeaderboardClient(Uri server, ScoreOutbox outbox, ILog log, HttpMessageHandler? handler = null,
        TimeSpan? refreshEvery = null, TimeSpan? longestRetry = null, PlayerKey? key = null)
    {
        _key = key;
        if (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"the leaderboard address must be http or https, not '{server.Scheme}'");
        }
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(10),
        };
        _outbox = outbox;
        _log = log;
        _refreshEvery = refreshEvery ?? TimeSpan.FromSeconds(30);
        _longestRetry = longestRetry ?? TimeSpan.FromSeconds(60);
        _worker = Task.Run(() => RunAsync(_stop.Token));
    }

    /// <summary>Scores still waiting to be accepted by the server.</summary>
    /// <remarks>Read under the keeping lock: a score being kept is in the outbox before it leaves the queue, and was
    /// counted twice.</remarks>
    public int Waiting
    {
        get
        {
            lock (_keepGate)
            {
                return _incoming.Count + _outbox.Count;
            }
        }
    }

    /// <summary>Grows each time a list arrives; for tests and the host's status line.</summary>
    public int ListsFetched { get; private set; }

    // The outbox write waits on the disk, so it is done on the pool at once (not behind a slow send), never in the frame.
    public void AddScore(string playerName, int score) => AddScore(playerName, score, null);

    /// <summary>With the run's replay, the score goes to the server's runs, which plays it to prove it.</summary>
    public void AddScore(string playerName, int score, Replay? replay)
    {
        _incoming.Enqueue((playerName ?? "", score, replay));
        Task.Run(() =>
        {
            KeepNew();
            Wake();
        });
    }

    private void KeepNew()
    {
        lock (_keepGate)
        {
            while (!_closed && _incoming.TryPeek(out var s))
            {
                try
                {
                    _outbox.Enqueue(s.Name, s.Score, s.Replay is null ? null : ReplayCodec.Write(s.Replay));
                }
                catch (Exception e)
                {
                    _log.Write($"leaderboard: could not keep a score for sending: {e.Message}");
                }
                _incoming.TryDequeue(out _);
            }
        }
    }

    // One pending wake is enough; many adds while offline must not turn into a burst of retries.
    private void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
        catch (SemaphoreFullException)
        {
        }
    }

    public IReadOnlyList<LeaderboardRecord> List() => Volatile.Read(ref _list);

    private async Task RunAsync(CancellationToken stop)
    {
        var retry = Min(s_firstRetry, _longestRetry);
        var nextRefresh = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            bool? sentAll;
            try
            {
                KeepNew();
                sentAll = await SendPendingAsync(stop).ConfigureAwait(false);
                if (sentAll is null)
                {
                    nextRefresh = DateTime.UtcNow;
                }
                if (DateTime.UtcNow >= nextRefresh && await FetchAsync(stop).ConfigureAwait(false))
                {
                    nextRefresh = DateTime.UtcNow + _refreshEvery;
                }
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                _log.Write($"leaderboard: {e.Message}");
                sentAll = false;
            }
            var failed = sentAll == false;
            var wait = failed ? retry : nextRefresh - DateTime.UtcNow;
            retry = failed ? TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _longestRetry.Ticks)) : Min(s_firstRetry, _longestRetry);
            if (wait < TimeSpan.Zero)
            {
                wait = failed ? retry : Min(s_firstRetry, _longestRetry);
            }
            try
            {
                await _wake.WaitAsync(wait, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>True when nothing was waiting, null when something was accepted, false when the server could not take it.</summary>
    private async Task<bool?> SendPendingAsync(CancellationToken stop)
    {
        bool? result = true;
        while (!stop.IsCancellationRequested)
        {
            var batch = _outbox.Oldest(20);
            if (batch.Count == 0)
            {
                return result;
            }
            foreach (var p in batch)
            {
                HttpResponseMessage response;
                try
                {
                    response = await PostAsync(p, stop).ConfigureAwait(false);
                }
                catch (Exception e) when (!stop.IsCancellationRequested)
                {
                    NoteOffline(e.Message);
                    return false;
                }
                using (response)
                {
                    if (response.IsSuccessStatusCode)
                    {
                        _outbox.Remove(p.Id);
                        NoteOnline();
                        result = null;
                    }
                    else if (IsRefusal(response.StatusCode))
                    {
                        // The server will never take this one; sending it again would block the rest.
                        _log.Write($"leaderboard: the server refused a score ({(int)response.StatusCode}); dropped");
                        _outbox.Remove(p.Id);
                    }
                    else
                    {
                        NoteOffline($"answer {(int)response.StatusCode}");
                        return false;
                    }
                }
            }
        }
        return result;
    }

    // Signed as it is sent, not when it was kept: the server takes a signature only near its own clock.
    private Task<HttpResponseMessage> PostAsync(ScoreOutbox.Pending p, CancellationToken stop)
    {
        var name = Normalised(p.Name);
        if (p.Replay is { } replay)
        {
            var signed = _key?.Sign(ClaimBytes.RunKind, name, p.Score, replay);
            var run = new RunBody(name, p.Score, Convert.ToBase64String(replay))
            {
                PublicKey = Base64(signed?.PublicKey),
                Signature = Base64(signed?.Signature),
                SignedAt = signed?.SignedAtMs,
            };
            return _http.PostAsJsonAsync("runs", run, LeaderboardJson.Default.RunBody, stop);
        }
        var claim = _key?.Sign(ClaimBytes.ScoreKind, name, p.Score, default);
        var score = new ScoreBody(name, p.Score)
        {
            PublicKey = Base64(claim?.PublicKey),
            Signature = Base64(claim?.Signature),
            SignedAt = claim?.SignedAtMs,
        };
        return _http.PostAsJsonAsync("scores", score, LeaderboardJson.Default.ScoreBody, stop);
    }

    private static string? Base64(byte[]? bytes) => bytes is null ? null : Convert.ToBase64String(bytes);

    // The server keeps names in NFC and checks the signature over the name it keeps.
    private static string Normalised(string name)
    {
        try
        {
            return name.Normalize(System.Text.NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return name;
        }
    }

    private static bool IsRefusal(HttpStatusCode code) =>
        (int)code is >= 400 and < 500 && code is not HttpStatusCode.TooManyRequests and not HttpStatusCode.RequestTimeout;

    private async Task<bool> FetchAsync(CancellationToken stop)
    {
        try
        {
            var rows = await LeaderboardJson.ReadListAsync(_http, "scores?limit=100", stop).ConfigureAwait(false);
            if (rows is null)
            {
                return false;
            }
            var list = LeaderboardJson.Records(rows);
            Volatile.Write(ref _list, list);
            ListsFetched++;
            NoteOnline();
            return true;
        }
        catch (Exception e) when (!stop.IsCancellationRequested)
        {
            NoteOffline(e.Message);
            return false;
        }
    }

    private void NoteOffline(string why)
    {
        if (!_wasOffline)
        {
            _wasOffline = true;
            _log.Write($"leaderboard: server not reachable ({why}); scores wait and are sent later");
        }
    }

    private void NoteOnline()
    {
        if (_wasOffline)
        {
            _wasOffline = false;
            _log.Write("leaderboard: server reachable again");
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _worker.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        // What the pool had no time to keep is kept now, for the next run to send.
        KeepNew();
        lock (_keepGate)
        {
            _closed = true;
        }
        _http.Dispose();
        _stop.Dispose();
    }
}
