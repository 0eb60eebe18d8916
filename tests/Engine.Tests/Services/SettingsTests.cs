/*
 * Covers how start-up configuration is put together: values from settings.json, command-line
 * flags, values set by code, and the choice of a data folder. Settings.Load reads the file from a
 * folder, CommandLine.Parse turns arguments into typed options and a list of errors, and
 * ApplyCommandLine lays the parsed flags over what was loaded. Settings and the log are static, so
 * both are reset before and after each test.
 */
namespace Engine.Tests.Services;

public class SettingsTests : IDisposable
{
    readonly TempFolder folder = new();

    public SettingsTests()
    {
        Settings.Reset();
        Log.ResetForTests();
        Log.writeToStandardError = false;
    }

    public void Dispose()
    {
        Settings.Reset();
        Log.ResetForTests();
        folder.Dispose();
    }

    [Fact]
    public void FlagsOverrideTheFileAndCodeOverridesBoth()
    {
        File.WriteAllText(folder.File("settings.json"), "{\"sdk.event_host\":\"http://file\",\"window.width\":800,\"device.handheld\":false,\"x\":\"1\"}");
        Settings.Load(folder.path);
        Assert.Equal("http://file", Settings.GetString("sdk.event_host", ""));
        Assert.Equal(800, Settings.GetInt("window.width", 0));
        Assert.False(Settings.GetBool("device.handheld", true));
        // The file holds x as the text "1", which reads as true when a bool is asked for.
        Assert.True(Settings.GetBool("x", false));

        // Mixes the forms a flag can take: the value as the next argument, the value joined by an
        // equals sign, and --width, which has its own flag but ends up under window.width.
        var cl = CommandLine.Parse(new[] { "--set", "sdk.event_host=http://flag", "--width", "1024", "--set=device.handheld=true" });
        Assert.True(cl.ok, string.Join("; ", cl.errors));
        Settings.ApplyCommandLine(cl);
        Assert.Equal("http://flag", Settings.GetString("sdk.event_host", ""));
        Assert.Equal(1024, Settings.GetInt("window.width", 0));
        Assert.True(Settings.GetBool("device.handheld", false));

        Settings.Set("sdk.event_host", "http://code");
        Assert.Equal("http://code", Settings.GetString("sdk.event_host", ""));
        // Remove drops the key altogether. The flag's and the file's earlier values do not show
        // through again, so the caller's fallback is returned.
        Settings.Remove("sdk.event_host");
        Assert.Equal("none", Settings.GetString("sdk.event_host", "none"));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[\"a\"]")]
    public void AnUnreadableSettingsFileIsLoggedAndIgnored(string content)
    {
        var errors = new List<string>();
        Log.messageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        File.WriteAllText(folder.File("settings.json"), content);
        Settings.Load(folder.path);
        Assert.Single(errors);
        // The fallback comes back both for JSON that is cut off and for valid JSON whose root is
        // an array instead of an object.
        Assert.Equal(7, Settings.GetInt("a", 7));
    }

    [Theory]
    [InlineData("{\"sdk.event_host\":\"x\\ud800\",\"a\":\"5\"}")]
    [InlineData("{\"\\udc00\":\"x\",\"a\":\"5\"}")]
    public void ASettingThatIsNotValidTextIsSkippedOnceAndTheOthersApply(string content)
    {
        var errors = new List<string>();
        Log.messageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        File.WriteAllText(folder.File("settings.json"), content);
        Settings.Load(folder.path);
        Assert.Single(errors);
        // One bad entry, in its value or in its key, does not discard the file: a still applies,
        // and its text "5" is converted when an int is read.
        Assert.Equal(5, Settings.GetInt("a", 7));
        Assert.Equal("default", Settings.GetString("sdk.event_host", "default"));
    }

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/below", "it lies under a file")]
    [InlineData("/dev/null", "it is a file, not a folder")]
    [InlineData("long", "the path is too long")]
    [InlineData("new/nested", null)]
    public void ADataFolderThatCannotBeUsedIsNamedWithItsReason(string name, string? reason)
    {
        File.WriteAllText(folder.File("file"), "x");
        // The "long" case becomes one folder name of 300 characters, more than the 255 that common
        // file systems allow for a single name.
        string path = name switch
        {
            "/dev/null" => name,
            "long" => folder.File(new string('d', 300)),
            _ => folder.File(name),
        };
        bool usable = DataFolder.TryPrepare(path, out string problem);
        // A null reason marks the usable case. There TryPrepare must also have created the folder,
        // including its missing parent "new".
        Assert.Equal(reason == null, usable);
        if (reason == null) Assert.True(Directory.Exists(path));
        else Assert.StartsWith(reason, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void AMissingFileIsNoSettings()
    {
        Settings.Load(folder.path);
        Assert.False(Settings.HasKey("anything"));
    }

    [Fact]
    public void CommandLineGivesTypedOptions()
    {
        // The value after --seed starts with a dash and must still be taken as its value, not as
        // another flag.
        var cl = CommandLine.Parse(new[] { "--frames", "10", "--screenshot", "out.png", "--scene=3", "--data-dir", "/tmp/d",
            "--height", "600", "--profile", "--seed", "-5", "--link", "vexatown://open?x=1", "--set", "a=b=c" });
        Assert.True(cl.ok, string.Join("; ", cl.errors));
        Assert.True(cl.profile);
        Assert.Equal((10, "out.png", 3, "/tmp/d", 600, -5, "vexatown://open?x=1"), (cl.frames, cl.screenshot, cl.scene, cl.dataDir, cl.height, cl.seed, cl.link));
        // Only the first equals sign splits key from value, so "a=b=c" gives the key a and the
        // value "b=c".
        Assert.Equal(new[] { ("a", "b=c") }, cl.sets);
        Assert.Null(cl.width);
        Assert.False(CommandLine.Parse(new[] { "--frames", "1" }).profile);
    }

    /// <summary>
    /// Known flags are refused too when the value is out of range or malformed: frames start at 1,
    /// a scene cannot be negative, a width must be whole, and --set needs both a key and an equals
    /// sign.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--scene", "-1")]
    [InlineData("--width", "1.5")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=x")]
    [InlineData("--bogus", "1")]
    [InlineData("stray", "--frames=2")]
    public void BadFlagsAreReported(string a, string b)
    {
        var cl = CommandLine.Parse(new[] { a, b });
        Assert.False(cl.ok);
        // Picks the word the error must contain. In the last row the second argument is the flag,
        // so "stray" is expected; in the others it is the flag's name without dashes, such as
        // "frames".
        Assert.Contains(cl.errors, e => e.Contains(b.StartsWith("--") ? "stray" : a.TrimStart('-')));
    }

    [Fact]
    public void AFlagWithoutItsValueIsReported()
    {
        var cl = CommandLine.Parse(new[] { "--frames" });
        Assert.Equal(new[] { "--frames needs a value" }, cl.errors);
    }

    /// <summary>
    /// The order is flag, environment value, XDG folder, home. Blank entries count as not given,
    /// and a relative XDG path is passed over. Flag and environment paths are used as they stand,
    /// while the other two get the VexaTown folder appended.
    /// </summary>
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/home/u", "/flag")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("", " ", "/xdg", "/home/u", "/xdg/VexaTown")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/VexaTown")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/VexaTown")]
    public void DataFolderRule(string? flag, string? env, string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(flag, env, xdg, home));
    }

    [Fact]
    public void ARelativeDataFlagIsFromTheCurrentDirectory()
    {
        // Unlike a relative XDG path, a relative flag is honoured and made absolute.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "data"), DataFolder.Resolve("data", null, null, "/home/u"));
    }
}
