/*
 * Turns the raw body of POST /scores into a ScoreSubmission that is either checked or carries the
 * reason for its refusal. ReadAsync gathers the bytes under a small size limit, Parse makes a JSON
 * document of them, and Check looks at the fields and the signature. The first fault found decides
 * the message, so the order of the tests is what clients see. Pooled memory backs the document,
 * which is why everything kept from it is turned into values of its own before ReadAsync returns.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using FlipBeat.Leaderboard.Names;

namespace FlipBeat.Leaderboard.Api;

/// <summary>
/// Reads and checks a POST /scores body by hand, so every kind of bad input gets the same short
/// 400 answer instead of the framework's binder errors.
/// </summary>
public static class ScoreSubmissionReader
{
    /// <summary>
    /// Covers the whole JSON text, the public key and signature included, not just the name and
    /// score.
    /// </summary>
    public const int MaxBodyBytes = 1024;

    /// <summary>
    /// JSON nested deeper than 8 levels makes the parser throw, and the body is refused as invalid
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_parseOptions = new() { MaxDepth = 8 };

    public static async Task<ScoreSubmission> ReadAsync(HttpRequest request, int maxScore, CancellationToken cancellationToken)
    {
        // Refuses a declared oversize without reading it. With no declared length the test is
        // false and the loop does the counting.
        if (request.ContentLength > MaxBodyBytes)
        {
            return TooLarge();
        }
        var buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            var length = 0;
            // While length is at most 1024 the slice passed to ReadAsync has room for at least one
            // byte, so a read of 0 can only mean the end of the body. The slice is cut to size by
            // hand because the pool may hand out a larger array.
            while (length <= MaxBodyBytes)
            {
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, MaxBodyBytes + 1 - length), cancellationToken)
                        .ConfigureAwait(false);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // Kestrel counts a chunked body as it decodes it, so a long one can trip its limit first.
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
            // Runs on refusals, cancellation and exceptions alike. Nothing may use the buffer
            // after this.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static ScoreSubmission Parse(ReadOnlyMemory<byte> body, int maxScore)
    {
        // The parser checks UTF-8 only where it must; names and keys are decoded later and would throw there.
        if (!Utf8.IsValid(body.Span))
        {
            return ScoreSubmission.Refused("body must be valid JSON");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, s_parseOptions);
        }
        catch (JsonException)
        {
            return ScoreSubmission.Refused("body must be valid JSON");
        }
        // Check must finish inside this block: its JsonElements are views into the document and
        // cannot be read once it is disposed.
        using (document)
        {
            return Check(document.RootElement, maxScore);
        }
    }

    private static ScoreSubmission Check(JsonElement root, int maxScore)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return ScoreSubmission.Refused("body must be a JSON object");
        }
        // Null means the field was not seen. A JSON null does count as seen, so it is answered as
        // having the wrong type and not as missing.
        JsonElement? name = null;
        JsonElement? score = null;
        // Walks the properties itself because TryGetProperty is case-sensitive and would quietly
        // take one of two duplicates. Fields other than these two are passed over here.
        foreach (var property in root.EnumerateObject())
        {
            if (string.Equals(property.Name, "playerName", StringComparison.OrdinalIgnoreCase))
            {
                if (name is not null)
                {
                    return ScoreSubmission.Refused("playerName is given twice");
                }
                name = property.Value;
            }
            else if (string.Equals(property.Name, "score", StringComparison.OrdinalIgnoreCase))
            {
                if (score is not null)
                {
                    return ScoreSubmission.Refused("score is given twice");
                }
                score = property.Value;
            }
        }
        if (name is not { } nameValue)
        {
            return ScoreSubmission.Refused("playerName is required");
        }
        if (score is not { } scoreValue)
        {
            return ScoreSubmission.Refused("score is required");
        }
        if (nameValue.ValueKind != JsonValueKind.String)
        {
            return ScoreSubmission.Refused("playerName must be a string");
        }
        // TryGetInt64 is false for fractions, for exponent forms such as 1e3 and for numbers
        // beyond 64 bits.
        if (scoreValue.ValueKind != JsonValueKind.Number || !scoreValue.TryGetInt64(out var points))
        {
            return ScoreSubmission.Refused("score must be a whole number");
        }
        // Compared as a long, before the cast to int below, so that 4294967297 is refused here and
        // cannot wrap round to 1.
        if (points < 0 || points > maxScore)
        {
            return ScoreSubmission.Refused($"score must be from 0 to {maxScore}");
        }
        string text;
        try
        {
            // Decoding happens here, and an escaped half of a surrogate pair throws
            // InvalidOperationException, not JsonException.
            text = nameValue.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return ScoreSubmission.Refused("playerName must be valid Unicode text");
        }
        // From here on the name Accept returned is used, not the text that was sent.
        var kept = PlayerNameRule.Accept(text, out var nameError);
        if (kept is null)
        {
            return ScoreSubmission.Refused(nameError);
        }
        // Signature fields are read last, from the same root. Having none is no error: Signed is
        // then null and the endpoint decides whether the name may be used unsigned.
        var signed = ClaimSignatureReader.Read(root, out var signatureError);
        return signatureError is null ? new ScoreSubmission(kept, (int)points, null) { Signed = signed } : ScoreSubmission.Refused(signatureError);
    }

    private static ScoreSubmission TooLarge() => ScoreSubmission.Refused($"body must be at most {MaxBodyBytes} bytes");
}
