/*
 * Turns the raw body of POST /runs into a RunSubmission that is either fully checked or holds an
 * error text. ReadAsync collects at most MaxBodyBytes in a pooled buffer, Parse makes JSON of it,
 * and Check tests the fields one by one and stops at the first fault. Bad input comes back as a
 * value made by Refused, so callers must look at Error before they use the other properties.
 * Parsing has to finish before the buffer goes back to the pool, because the JSON document reads
 * straight from it.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using FlipBeat.Leaderboard.Names;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Reads a POST /runs body by hand: <c>playerName</c>, <c>score</c> and <c>replay</c> (the run's replay in base64),
/// every kind of bad input answered with one short 400.
/// </summary>
public static class RunSubmissionReader
{
    /// <summary>
    /// 61,440 bytes for the whole JSON text. Base64 spends 4 characters on 3 bytes, so the decoded
    /// replay stays below 46,080 bytes.
    /// </summary>
    public const int MaxBodyBytes = 60 * 1024;

    private static readonly JsonDocumentOptions s_parseOptions = new() { MaxDepth = 8 };

    public static async Task<RunSubmission> ReadAsync(HttpRequest request, int maxScore, CancellationToken cancellationToken)
    {
        // A chunked request has no ContentLength; the comparison with null is then false and the
        // loop below enforces the limit.
        if (request.ContentLength > MaxBodyBytes)
        {
            return TooLarge();
        }
        // The one spare byte tells a body of exactly MaxBodyBytes from a longer one: filling it
        // makes length 61,441, which ends the loop and is refused.
        var buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            var length = 0;
            while (length <= MaxBodyBytes)
            {
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, MaxBodyBytes + 1 - length), cancellationToken).ConfigureAwait(false);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // A server limit that trips during the read gets the same refusal as this
                    // class's own limit.
                    return TooLarge();
                }
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            return length > MaxBodyBytes ? TooLarge() : Parse(buffer.AsMemory(0, length), maxScore);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static RunSubmission Parse(ReadOnlyMemory<byte> body, int maxScore)
    {
        // Checked up front because JsonDocument can accept bad UTF-8 inside strings and throw only
        // when they are decoded, outside the catch below.
        if (!Utf8.IsValid(body.Span))
        {
            return RunSubmission.Refused("body must be valid JSON");
        }
        try
        {
            using var document = JsonDocument.Parse(body, s_parseOptions);
            return Check(document.RootElement, maxScore);
        }
        catch (JsonException)
        {
            return RunSubmission.Refused("body must be valid JSON");
        }
    }

    private static RunSubmission Check(JsonElement root, int maxScore)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return RunSubmission.Refused("body must be a JSON object");
        }
        // Names match whatever their case, so "score" and "Score" count as the same field given
        // twice. Unknown fields are let through, but they may not repeat either.
        var fields = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in root.EnumerateObject())
        {
            if (!fields.TryAdd(property.Name, property.Value))
            {
                return RunSubmission.Refused($"{property.Name} is given twice");
            }
        }
        if (!fields.TryGetValue("playerName", out var name) || name.ValueKind != JsonValueKind.String)
        {
            return RunSubmission.Refused("playerName is required, as a string");
        }
        // Read as a 64-bit number so that 3000000000 gets the range message below; 12.5 and 1e3
        // fail here.
        if (!fields.TryGetValue("score", out var score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out var points))
        {
            return RunSubmission.Refused("score is required, as a whole number");
        }
        if (points < 0 || points > maxScore)
        {
            return RunSubmission.Refused($"score must be from 0 to {maxScore}");
        }
        if (!fields.TryGetValue("replay", out var replay) || replay.ValueKind != JsonValueKind.String || !replay.TryGetBytesFromBase64(out var bytes) || bytes.Length == 0)
        {
            return RunSubmission.Refused("replay is required, as the run's replay in base64");
        }
        string text;
        try
        {
            text = name.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return RunSubmission.Refused("playerName must be valid Unicode text");
        }
        var kept = PlayerNameRule.Accept(text, out var nameError);
        if (kept is null)
        {
            return RunSubmission.Refused(nameError);
        }
        var signed = ClaimSignatureReader.Read(root, out var signatureError);
        // The cast cannot overflow, as points was held between 0 and maxScore, itself an int.
        return signatureError is null ? new RunSubmission(kept, (int)points, bytes, null) { Signed = signed } : RunSubmission.Refused(signatureError);
    }

    private static RunSubmission TooLarge() => RunSubmission.Refused($"body must be at most {MaxBodyBytes} bytes");
}
