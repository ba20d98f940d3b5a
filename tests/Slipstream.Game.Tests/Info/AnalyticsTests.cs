/*
 * Checks how analytics events are recorded: as JSON lines in a file, and in batches to an HTTP
 * endpoint when one is set. Analytics is static, so each test starts it with its own settings
 * through Start, sends events, calls Analytics.Stop and then reads the file back with Lines. Stop
 * comes before the file is read for events, and Dispose calls it once more before removing the
 * folder. The endpoint tests run a local listener, one that never answers and one that replies, to
 * show that the file does not depend on the network.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Slipstream.Engine.Storage;
using Slipstream.Game.Scenes;
using Slipstream.Game.Scenes.Demos;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Menus;

namespace Slipstream.Game.Tests.Info;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one writes in a folder of its
    /// own and finds no lines from another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-analytics-").FullName;

    private string FilePath => Path.Combine(_folder, "analytics.jsonl");

    private void Start(Dictionary<string, string>? more = null)
    {
        var values = new Dictionary<string, string> { [Analytics.FileSetting] = FilePath };
        // The extra settings are copied in last, so they win over the default file path if they
        // name the same key.
        if (more is not null) foreach ((string k, string v) in more) values[k] = v;
        Analytics.Start(GameConfig.Load(null, new Dictionary<string, string>(), values));
    }

    private List<JsonElement> Lines(string? path = null)
    {
        var lines = new List<JsonElement>();
        // A line that is not complete JSON makes Parse throw and fails the test. Clone is needed
        // because an element is no longer usable once its document is disposed.
        foreach (string line in File.ReadAllLines(path ?? FilePath))
            using (JsonDocument doc = JsonDocument.Parse(line)) lines.Add(doc.RootElement.Clone());
        return lines;
    }

    [Fact]
    public void EachEventIsOneJsonLineWithItsExactNameTimeVersionAndParameters()
    {
        DateTimeOffset before = DateTimeOffset.Now.AddSeconds(-1);
        Start();
        Analytics.Send("MainMenu v128");
        Analytics.Send("RaceStart", "RaceIndex v128", 4);
        Analytics.Send("Distance_Stats", "DistanceCovered v128", 1500f);
        Analytics.Send("endless_distance_complete_v128", AnalyticsValue.Number("kilometer", 3f), AnalyticsValue.Number("timer", 95.5f),
            AnalyticsValue.Whole("distancebaseddeaths", 1), AnalyticsValue.Whole("distancebasedrevive", 0));
        // A quote and a line break in the name must be escaped, or the event would spread over two
        // lines of the file. JSON has no number for NaN, so null is expected in its place.
        Analytics.Send("odd \"name\"\n", "nan", float.NaN);
        Analytics.Stop(TimeSpan.Zero);

        List<JsonElement> lines = Lines();
        Assert.Equal(["MainMenu v128", "RaceStart", "Distance_Stats", "endless_distance_complete_v128", "odd \"name\"\n"], lines.Select(l => l.GetProperty("name").GetString()));
        foreach (JsonElement line in lines)
        {
            string text = line.GetProperty("time").GetString()!;
            DateTimeOffset time = DateTimeOffset.ParseExact(text, "O", CultureInfo.InvariantCulture);
            // Formatting the parsed time again and comparing the text shows that the file holds
            // the exact round-trip form, offset included.
            Assert.Equal(text, time.ToString("O", CultureInfo.InvariantCulture));
            Assert.InRange(time, before, DateTimeOffset.Now.AddSeconds(1));
            Assert.Equal("128", line.GetProperty("version").GetString());
        }
        Assert.Empty(lines[0].GetProperty("parameters").EnumerateObject());
        // GetInt32 throws on a number written with a decimal part, so this also checks that a
        // whole parameter is written as one.
        Assert.Equal(4, lines[1].GetProperty("parameters").GetProperty("RaceIndex v128").GetInt32());
        Assert.Equal(1500.0, lines[2].GetProperty("parameters").GetProperty("DistanceCovered v128").GetDouble());
        JsonElement km = lines[3].GetProperty("parameters");
        Assert.Equal(["kilometer", "timer", "distancebaseddeaths", "distancebasedrevive"], km.EnumerateObject().Select(p => p.Name));
        Assert.Equal(95.5, km.GetProperty("timer").GetDouble());
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("parameters").GetProperty("nan").ValueKind);
    }

    [Fact]
    public void PastItsSizeLimitTheFileIsMovedAsideAndANewOneBegun()
    {
        Start(new() { [Analytics.MaxBytesSetting] = "4096" });
        for (int i = 0; i < 100; i++) Analytics.Send("car_selection_right_btn", "i", i);
        Analytics.Stop(TimeSpan.Zero);

        Assert.True(new FileInfo(FilePath).Length <= 4096);
        Assert.True(new FileInfo(FilePath + ".1").Length <= 4096);
        // The file moved aside holds the older lines, so it is read first to keep the events in
        // order.
        List<JsonElement> all = [.. Lines(FilePath + ".1"), .. Lines()];
        int last = all[^1].GetProperty("parameters").GetProperty("i").GetInt32();
        Assert.Equal(99, last);
        // Early events may be gone after several moves, but what is left must be an unbroken run
        // up to 99: if 40 lines remain, they are 60 to 99.
        Assert.Equal(Enumerable.Range(100 - all.Count, all.Count), all.Select(l => l.GetProperty("parameters").GetProperty("i").GetInt32()));
    }

    [Fact]
    public void TheDemoScenesRecordNothingButTheGameItselfDoes()
    {
        Start();
        using (var demo = GameRun.Scene(HudPreviewScene.BuildIndex))
        {
            demo.Frames(120);
            // A missing file and an empty one both pass, since starting the recorder may create
            // the file before there is an event.
            Assert.False(File.Exists(FilePath) && File.ReadAllText(FilePath).Length > 0, "a demo scene wrote analytics");
        }
        using (var game = GameRun.Scene(GameScenes.MainMenu, MenuScreens.Veteran()))
        {
            game.Frames(30);
            Analytics.Stop(TimeSpan.Zero);
            Assert.Contains("MainMenu v128", Lines().Select(l => l.GetProperty("name").GetString()));
        }
    }

    [Fact]
    public void OneSettingTurnsRecordingOff()
    {
        Start(new() { [Analytics.EnabledSetting] = "false" });
        Analytics.Send("MainMenu v128");
        Analytics.Stop(TimeSpan.Zero);
        // Switched off, the recorder must not even create the file; an empty one would fail here.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void AnEndpointThatNeverAnswersDropsEventsAndNeitherBlocksTheGameNorTheFile()
    {
        // Port 0 lets the system choose a free port. The listener never accepts or answers, so a
        // request sent to it gets no reply.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        Start(new() { [Analytics.EndpointSetting] = $"http://127.0.0.1:{port}/events", [Analytics.QueueLimitSetting] = "5" });
        AnalyticsEndpoint endpoint = Analytics.Recorder!.Endpoint!;

        for (int i = 0; i < 200; i++) Analytics.Send("gameplay_pause_btn");

        Assert.Equal(200, Analytics.Recorder!.Written);
        // Of 200 events, 5 may wait in the queue and one batch may be on its way, so at least 195
        // less a batch must have been dropped. The file still gets all 200.
        Assert.True(endpoint.Dropped >= 195 - AnalyticsEndpoint.BatchSize, $"only {endpoint.Dropped} dropped");
        Assert.Equal(0, endpoint.Delivered);
        Analytics.Stop(TimeSpan.Zero);
        Assert.Equal(200, Lines().Count);
    }

    [Fact]
    public async Task AnEndpointGetsTheLinesInBatches()
    {
        // HttpListener cannot choose a port for itself as TcpListener does with 0, so a free one
        // is looked up first.
        int port = SmtpPeer.FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/events/");
        listener.Start();
        Start(new() { [Analytics.EndpointSetting] = $"http://127.0.0.1:{port}/events/" });
        // Kept in a local because Delivered is read after Stop, when Analytics.Recorder may no
        // longer lead to it.
        AnalyticsEndpoint endpoint = Analytics.Recorder!.Endpoint!;
        Analytics.Send("credits_panel_back_btn");
        Analytics.Send("RaceStart", "RaceIndex v128", 2);

        // The time limit turns a request that never comes into a failure instead of a test that
        // hangs.
        HttpListenerContext request = await listener.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(20));
        string body = await new StreamReader(request.Request.InputStream).ReadToEndAsync();
        request.Response.StatusCode = 204;
        request.Response.Close();
        // The sender counts a delivery only when it has seen the reply, so Stop is given five
        // seconds here where the other tests give it none.
        Analytics.Stop(TimeSpan.FromSeconds(5));

        Assert.Equal("POST", request.Request.HttpMethod);
        Assert.Equal("application/x-ndjson", request.Request.ContentType);
        string[] lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["credits_panel_back_btn", "RaceStart"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal(2, endpoint.Delivered);
    }

    public void Dispose()
    {
        // Recording ends first, because an open file can keep the folder from being deleted. Tests
        // that have already stopped it come through here too, so Stop must bear being called
        // twice.
        Analytics.Stop(TimeSpan.Zero);
        Directory.Delete(_folder, recursive: true);
    }
}
