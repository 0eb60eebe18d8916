namespace DevServer;

/// <summary>
/// How a route misbehaves, so clients can be tested against bad hosts (<see cref="FaultRegistry"/>).
/// The configuration bases play every mode; other routes register the ones they can.
/// </summary>
public enum ConfigFault
{
    None,
    /// <summary>Status 500 with a JSON-looking error body (a client must not mistake it for a document).</summary>
    Http500,
    /// <summary>Status 200 with an HTML page.</summary>
    NotJson,
    /// <summary>Status 200 with only the first half of the document.</summary>
    Truncated,
    /// <summary>Answers normally after <see cref="DevServerHost.SlowDelay"/>.</summary>
    Slow,
    /// <summary>Aborts the connection without any response.</summary>
    Drop,
    /// <summary>JSON answers say "application/json; charset=utf-8" (a snapshot download answers such JSON in place of its archive).</summary>
    JsonCharset,
    /// <summary>A snapshot download answers an archive of zero bytes.</summary>
    EmptyZip,
    /// <summary>A snapshot download's archive holds one more entry, "../x".</summary>
    ZipSlip,
    /// <summary>The snapshot list gives a creation date that is not a date.</summary>
    BadDate,
    /// <summary>The snapshot list answers success without its "files".</summary>
    NoFiles,
    /// <summary>Status 404, as for a name the service does not have.</summary>
    Http404,
    /// <summary>A house-ads creative answers bytes that are no picture (its start kept, the rest scrambled).</summary>
    Corrupt,
    /// <summary>The house-ads campaigns list answers an empty list.</summary>
    EmptyList,
}
