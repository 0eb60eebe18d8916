using System.Globalization;

namespace Engine;

/// <summary>
/// The executable's flags: <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--scene INDEX</c>,
/// <c>--data-dir DIR</c>, <c>--width N</c>, <c>--height N</c>, <c>--seed N</c>, <c>--link URL</c> and
/// <c>--set key=value</c> (repeatable), and <c>--profile</c>, which takes no value. A value may also
/// follow an equals sign (<c>--frames=10</c>).
/// Problems are collected in <see cref="errors"/>; the options that parsed are still filled.
/// </summary>
public sealed class CommandLine
{
    /// <summary>Run this many frames, then quit through the normal quit path.</summary>
    public int? frames;
    /// <summary>Write the last frame as a PNG here.</summary>
    public string? screenshot;
    /// <summary>Start in this scene (developer start).</summary>
    public int? scene;
    public string? dataDir;
    public int? width;
    public int? height;
    public int? seed;
    /// <summary>A deep link the application was opened with.</summary>
    public string? link;
    /// <summary>Print where the frame's time goes every 120 frames.</summary>
    public bool profile;
    /// <summary>"--set" pairs in the order given (a later pair for the same key wins when applied).</summary>
    public readonly List<(string key, string value)> sets = new();
    public readonly List<string> errors = new();

    public bool ok => errors.Count == 0;

    public const string Usage =
        "options: --frames N  --screenshot FILE  --scene INDEX  --data-dir DIR  --width N  --height N  --seed N  --link URL  --set key=value  --profile";

    public static CommandLine Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var cl = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i] ?? "";
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                cl.errors.Add("unexpected argument '" + arg + "'");
                continue;
            }
            if (arg == "--profile") { cl.profile = true; continue; }
            string name = arg, value;
            int eq = arg.IndexOf('=');
            bool inline = eq > 0;
            if (inline) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            else if (i + 1 < args.Length && IsKnown(name)) value = args[++i] ?? "";
            else
            {
                cl.errors.Add(IsKnown(name) ? name + " needs a value" : "unknown option '" + name + "'");
                continue;
            }
            switch (name)
            {
                case "--frames": cl.frames = Int(cl, name, value, min: 1); break;
                case "--scene": cl.scene = Int(cl, name, value, min: 0); break;
                case "--width": cl.width = Int(cl, name, value, min: 1); break;
                case "--height": cl.height = Int(cl, name, value, min: 1); break;
                case "--seed": cl.seed = Int(cl, name, value, min: int.MinValue); break;
                case "--screenshot": cl.screenshot = Text(cl, name, value); break;
                case "--data-dir": cl.dataDir = Text(cl, name, value); break;
                case "--link": cl.link = Text(cl, name, value); break;
                case "--set":
                    {
                        int e = value.IndexOf('=');
                        if (e <= 0) cl.errors.Add("--set needs key=value, got '" + value + "'");
                        else cl.sets.Add((value[..e], value[(e + 1)..]));
                        break;
                    }
                default: cl.errors.Add("unknown option '" + name + "'"); break;
            }
        }
        return cl;
    }

    static bool IsKnown(string name) => name is "--frames" or "--scene" or "--width" or "--height" or "--seed"
        or "--screenshot" or "--data-dir" or "--link" or "--set";

    static int? Int(CommandLine cl, string name, string value, int min)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        cl.errors.Add(name + " needs " + (min == int.MinValue ? "an integer" : min == 0 ? "a whole number of 0 or more" : "a whole number of 1 or more") + ", got '" + value + "'");
        return null;
    }

    static string? Text(CommandLine cl, string name, string value)
    {
        if (value.Length > 0) return value;
        cl.errors.Add(name + " needs a value");
        return null;
    }
}
