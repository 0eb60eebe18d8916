using System.Net;

namespace DevServer;

/// <summary>
/// Stand-ins for the publishers' privacy-policy pages, at the addresses the game's configuration
/// ("{base}/privacy/vexatown.html") and its per-account defaults use.
/// </summary>
public static class PrivacyPages
{
    public const string PathPrefix = "/privacy/";

    static readonly Dictionary<string, string> publishers = new(StringComparer.Ordinal)
    {
        ["vexatown.html"] = "Vexa Town",
        ["vexaworks.html"] = "VexaWORKS",
        ["glim_and_moss.html"] = "Glim and Moss",
        ["corvane.html"] = "Corvane",
        ["mintleaf.html"] = "Mintleaf",
    };

    public static IReadOnlyCollection<string> Names => publishers.Keys;

    /// <summary>The page for a file name under /privacy/, or null when there is none.</summary>
    public static string? Page(string name)
    {
        if (!publishers.TryGetValue(name, out var publisher)) return null;
        string title = WebUtility.HtmlEncode(publisher) + " Privacy Policy";
        return "<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n<title>" + title + "</title>\n</head>\n<body>\n"
            + "<h1>" + title + "</h1>\n"
            + "<p>This page is served by the local dev server in place of the publisher's policy page.</p>\n"
            + "<h2>For children</h2>\n"
            + "<p>The game never asks a child for a name, an address, a phone number, an e-mail address or a photo.</p>\n"
            + "<h2>What the game keeps</h2>\n"
            + "<ul>\n<li>Progress in the game, kept on the device.</li>\n<li>Photos taken in the game, kept on the device.</li>\n<li>Settings such as sound and music.</li>\n</ul>\n"
            + "<h2>What the game sends</h2>\n"
            + "<p>Anonymous information about how the game runs, to the game's own services.</p>\n"
            + "</body>\n</html>\n";
    }
}
