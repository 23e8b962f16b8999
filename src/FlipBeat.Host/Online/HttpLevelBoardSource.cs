using System.Net;
using System.Text.Json;
using FlipBeat.Engine;

namespace FlipBeat.Host.Online;

/// <summary>
/// The boards per level from the server: GET levels/{hash}/scores and levels/{hash}/replay. What comes back is
/// outside input and is capped like the main list (100 entries, names of 20 characters, 64 KB; a replay 256 KB).
/// </summary>
public sealed class HttpLevelBoardSource : ILevelBoardSource, IDisposable
{
    public const int MostReplayBytes = 256 * 1024;

    private readonly HttpClient _http;

    public HttpLevelBoardSource(Uri server, HttpMessageHandler? handler = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(10),
        };
    }

    public async Task<LevelBoardView?> BoardAsync(string levelHash, string playerName, CancellationToken cancel)
    {
        try
        {
            var path = $"levels/{levelHash}/scores?limit={LeaderboardJson.MostEntries}"
                + (playerName.Length > 0 ? "&playerName=" + Uri.EscapeDataString(playerName) : "");
            var bytes = await ReadAsync(path, LeaderboardJson.MostBytes, cancel).ConfigureAwait(false);
            if (bytes is null)
            {
                return null;
            }
            var body = JsonSerializer.Deserialize(bytes, LevelBoardJson.Default.LevelBoardBody);
            var records = LeaderboardJson.Records(body?.Entries ?? []);
            return body?.Own is { Place: > 0 } own
                ? new LevelBoardView(BoardState.Ready, records, own.Place, own.Score)
                : new LevelBoardView(BoardState.Ready, records);
        }
        catch (HttpRequestException e) when (e.StatusCode == HttpStatusCode.BadRequest && playerName.Length > 0)
        {
            // A name the server would not keep has no place on its boards; the board itself is still worth showing.
            return await BoardAsync(levelHash, "", cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or InvalidDataException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            return null;
        }
    }

    public async Task<FetchedRun> RunAsync(string levelHash, int place, CancellationToken cancel)
    {
        try
        {
            var bytes = await ReadAsync($"levels/{levelHash}/replay?place={place}", MostReplayBytes, cancel).ConfigureAwait(false);
            return bytes is null ? FetchedRun.Gone : new FetchedRun(bytes, false);
        }
        catch (Exception e) when (e is HttpRequestException or InvalidDataException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            return FetchedRun.Unreachable;
        }
    }

    /// <returns>The answer's bytes; null for a 404; throws for anything else that is not a success, or is too large.</returns>
    private async Task<byte[]?> ReadAsync(string path, int most, CancellationToken cancel)
    {
        using var response = await _http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            return null;
        }
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > most)
        {
            throw new InvalidDataException($"the answer is larger than {most / 1024} KB");
        }
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[most + 1];
        var read = await stream.ReadAtLeastAsync(buffer, buffer.Length, throwOnEndOfStream: false, cancel).ConfigureAwait(false);
        return read > most ? throw new InvalidDataException($"the answer is larger than {most / 1024} KB") : buffer[..read];
    }

    public void Dispose() => _http.Dispose();
}
