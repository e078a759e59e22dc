/*
 * Checks how SettingsLoader merges defaults, a JSON file, environment variables and the command
 * line, in rising priority. A test adds layers, calls Load, then reads values by a colon-separated
 * key or binds a section to a typed object. Each test instance has its own temporary folder and
 * variable prefix, which Dispose cleans up. Failures are expected as SettingsException with a
 * message that points to the file, switch or key.
 */
using Microsoft.Extensions.Configuration;

namespace Tamborin.Engine.Tests.Config;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-cfg-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Environment variables are shared by the whole process, so a random prefix keeps these tests
    /// apart from each other and from real settings.
    /// </summary>
    private readonly string _prefix = "TAMBORIN_T" + Guid.NewGuid().ToString("N")[..8] + "_";
    private readonly List<string> _variables = new();

    public SettingsLoaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Setting a variable to null deletes it from the process.
        foreach (var v in _variables) Environment.SetEnvironmentVariable(v, null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each row switches layers on or off, and the highest one present gives the value. With json,
    /// env and cmd all on, "cmd" wins; with none on, the key reads as null.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "default")]
    [InlineData(true, true, false, false, "json")]
    [InlineData(false, true, false, false, "json")]
    [InlineData(true, true, true, false, "env")]
    [InlineData(true, false, true, false, "env")]
    [InlineData(true, true, true, true, "cmd")]
    [InlineData(true, false, false, true, "cmd")]
    [InlineData(false, true, true, true, "cmd")]
    [InlineData(false, false, false, false, null)]
    public void LaterLayersWin(bool inDefaults, bool inJson, bool inEnv, bool inCmd, string? expected)
    {
        var loader = new SettingsLoader();
        // Added highest first: the priority must come from the layer, not the call order.
        if (inCmd) loader.AddCommandLine(["--Online:ServerUrl=cmd"]);
        // A double underscore in a variable name stands for the colon in a key. The JSON below
        // spells the key in other casing and still matches, because configuration keys ignore
        // case.
        if (inEnv) SetVariable("Online__ServerUrl", "env");
        loader.AddEnvironment(_prefix);
        loader.AddJsonFile(WriteJson(inJson ? """{ "online": { "serverUrl": "json" } }""" : "{}"));
        if (inDefaults) loader.AddDefaults([new("Online:ServerUrl", "default")]);

        var settings = loader.Load();

        Assert.Equal(expected, settings["Online:ServerUrl"]);
    }

    /// <summary>
    /// A switch counts as a setting when its name holds a colon or the map lists it, so --headless,
    /// --song and --data-dir are passed over together with their values. Only the first equals sign
    /// splits, which leaves "a=b" whole, and an empty value is kept as an empty string.
    /// </summary>
    [Fact]
    public void TheCommandLineTakesOnlySettingsAndMappedSwitches()
    {
        var map = new Dictionary<string, string> { ["--server"] = "Online:ServerUrl" };
        string[] args = ["--headless", "--song", "12", "--Online:AppCode", "tamborin", "--data-dir", "/tmp/x",
                         "--Ads:Enabled=false", "--server", "http://127.0.0.1:5000", "--Net:Empty=", "--Online:Query=a=b"];

        var settings = new SettingsLoader().AddCommandLine(args, map).Load();

        // Enumerating a configuration also yields section nodes such as "Online" with a null
        // value, so these are filtered out before comparing.
        var all = settings.Configuration.AsEnumerable().Where(kv => kv.Value is not null).ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(new Dictionary<string, string?>
        {
            ["Online:AppCode"] = "tamborin",
            ["Ads:Enabled"] = "false",
            ["Online:ServerUrl"] = "http://127.0.0.1:5000",
            ["Net:Empty"] = "",
            ["Online:Query"] = "a=b",
        }.OrderBy(kv => kv.Key), all.OrderBy(kv => kv.Key));
    }

    /// <summary>
    /// In the second case the next argument is itself a switch and must not be taken as the value.
    /// </summary>
    [Theory]
    [InlineData("--Online:ServerUrl")]
    [InlineData("--Online:ServerUrl", "--headless")]
    [InlineData("--server")]
    public void ASettingWithoutAValueIsAClearError(params string[] args)
    {
        var e = Assert.Throws<SettingsException>(() =>
            new SettingsLoader().AddCommandLine(args, new Dictionary<string, string> { ["--server"] = "Online:ServerUrl" }));
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \r\n")]
    public void AMissingOrEmptySettingsFileLeavesTheDefaults(string? content)
    {
        string path = Path.Combine(_dir, "settings.json");
        // For null content no file is created, which covers the missing-file case.
        if (content is not null) File.WriteAllText(path, content);

        var settings = new SettingsLoader().AddDefaults([new("Online:AppCode", "tamborin")]).AddJsonFile(path).Load();

        Assert.Equal("tamborin", settings["Online:AppCode"]);
    }

    [Theory]
    [InlineData("{ \"Online\": { \"ServerUrl\": \"http://x\", } ", "not valid JSON at line 1")]
    [InlineData("{\n  \"a\": 1\n  \"b\": 2\n}", "not valid JSON at line 3")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("\"text\"", "must hold a JSON object")]
    [InlineData("{ \"a\": 1, \"A\": 2 }", "cannot be used")]
    public void AMalformedSettingsFileNamesTheFile(string content, string reason)
    {
        string path = WriteJson(content);

        var e = Assert.Throws<SettingsException>(() => new SettingsLoader().AddJsonFile(path).Load());

        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreAllowedInTheFile()
    {
        // Strict JSON allows neither the // comment nor the commas before the closing braces.
        string path = WriteJson("{\n  // where the game server lives\n  \"Online\": { \"ServerUrl\": \"http://x\", },\n}");
        Assert.Equal("http://x", new SettingsLoader().AddJsonFile(path).Load()["Online:ServerUrl"]);
    }

    /// <summary>
    /// The four layers each supply part of one object: ServerUrl comes from the defaults,
    /// TimeoutSeconds from the environment, Retry.DelaySeconds from the command line and the rest
    /// from JSON. Untouched has no key anywhere and keeps its initial value.
    /// </summary>
    [Fact]
    public void BindFillsATypedSectionAndKeepsInitialValuesAsDefaults()
    {
        SetVariable("Online__TimeoutSeconds", "25");
        var settings = new SettingsLoader()
            .AddDefaults([new("Online:ServerUrl", "http://127.0.0.1:5080"), new("Online:CountryLookup:0", "")])
            .AddJsonFile(WriteJson("""
                {"Online": {"appCode": "tamborin", "Offline": true, "Ratio": 0.25,
                            "CountryLookup": ["https://a.example/json", "https://b.example/json"],
                            "Retry": {"Count": 3}}}
                """))
            .AddEnvironment(_prefix)
            .AddCommandLine(["--Online:Retry:DelaySeconds=1.5"])
            .Load();

        var online = settings.Bind<OnlineOptions>("Online");

        Assert.Equal("http://127.0.0.1:5080", online.ServerUrl);
        Assert.Equal("tamborin", online.AppCode);
        Assert.True(online.Offline);
        Assert.Equal(0.25, online.Ratio);
        Assert.Equal(25, online.TimeoutSeconds);
        Assert.Equal(["https://a.example/json", "https://b.example/json"], online.CountryLookup);
        Assert.Equal(3, online.Retry.Count);
        Assert.Equal(1.5, online.Retry.DelaySeconds);
        Assert.Equal("keep", online.Untouched);
    }

    [Fact]
    public void AnAbsentSectionBindsToTheTypesDefaults()
    {
        // With no layers at all, Bind still returns an object, not null.
        var online = new SettingsLoader().Load().Bind<OnlineOptions>("Online");
        Assert.Equal(10, online.TimeoutSeconds);
        Assert.Equal("keep", online.Untouched);
    }

    [Fact]
    public void AValueOfTheWrongTypeNamesTheSectionAndKey()
    {
        // Load succeeds here, because values stay text until Bind converts them.
        var settings = new SettingsLoader().AddCommandLine(["--Online:TimeoutSeconds=soon"]).Load();

        var e = Assert.Throws<SettingsException>(() => settings.Bind<OnlineOptions>("Online"));

        Assert.Contains("Online", e.Message);
        Assert.Contains("TimeoutSeconds", e.Message);
    }

    private void SetVariable(string name, string value)
    {
        // Recording the full name is what lets Dispose remove the variable, so tests should set
        // variables through this method.
        _variables.Add(_prefix + name);
        Environment.SetEnvironmentVariable(_prefix + name, value);
    }

    private string WriteJson(string content)
    {
        // A fresh name for each call keeps files written by the same test apart.
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// The initial values of TimeoutSeconds and Untouched are asserted by the tests above, so
    /// changing them means changing those too.
    /// </summary>
    public sealed class OnlineOptions
    {
        public string ServerUrl { get; set; } = "";
        public string AppCode { get; set; } = "";
        public bool Offline { get; set; }
        public double Ratio { get; set; }
        public int TimeoutSeconds { get; set; } = 10;
        public List<string> CountryLookup { get; set; } = new();
        public RetryOptions Retry { get; set; } = new();
        public string Untouched { get; set; } = "keep";
    }

    public sealed class RetryOptions
    {
        public int Count { get; set; }
        public double DelaySeconds { get; set; }
    }
}
