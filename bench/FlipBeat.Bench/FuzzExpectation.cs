namespace FlipBeat.Bench;

/// <summary>What a fuzz request must get back.</summary>
public enum FuzzExpectation
{
    /// <summary>A well-formed request: must get a 2xx.</summary>
    Accepted,

    /// <summary>Known-bad input: must get a 4xx (or, for broken HTTP, a closed connection).</summary>
    Refused,

    /// <summary>Random damage that may or may not still be valid: 2xx or 4xx.</summary>
    Either,
}
