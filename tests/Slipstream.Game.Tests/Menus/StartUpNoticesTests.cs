/*
 * Opens the main menu with a prepared profile and settings, then checks which notice the board
 * shows, with -1 standing for none. The profile decides what is due, while the settings name the
 * address of the connection check and the latest version. The check is answered on a worker
 * thread, so tests that depend on it wait with UntilReal, and the others just step frames. Some
 * tests reload the menu through the loading overlay to see what a second visit remembers.
 */
using System.Net;
using System.Net.Sockets;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Tests.Menus;

/// <summary>The main menu's notices, on menu visits of one run of the game.</summary>
public class StartUpNoticesTests
{
    /// <summary>
    /// Runs frames until <paramref name="done"/>, giving the connection check real time to answer: headless frames
    /// take no wall-clock time, but the request travels on a worker thread.
    /// </summary>
    private static Notices Board => Notices.Current ?? throw new InvalidOperationException("the menu has no notices");

    /// <summary>
    /// Prepares a player for whom no notice is due: the lessons are done and the stored version
    /// equals the installed one, which keeps the what's-new notice away. Tests call this first and
    /// then overwrite the one value they are about.
    /// </summary>
    private static void LessonsDone()
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.SecondTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Profile.SetString(ProfileKeys.CurrentVersion, GameVersion.Number);
    }

    /// <summary>An address on this machine where nothing listens: the connection is refused at once.</summary>
    private static string ClosedAddress()
    {
        // Port 0 lets the system pick a free port. The listener must start before the number is
        // known, and stopping it leaves the port closed, or free for a test's own server.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// The default of 128 equals the installed version, so a test that doesn't pass a higher number
    /// gets no update notice.
    /// </summary>
    private static Dictionary<string, string> Probe(string address, int latest = 128) => new()
    {
        [Notices.ProbeUrlSetting] = address,
        [Notices.LatestVersionSetting] = latest.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Fact]
    public void BeforeTheFirstRunLessonsAreDoneTheNoticesStayOffAndTheGameCountsAsOnline()
    {
        // Just one lesson key is set, while the refused address and version 129 would each give a
        // reason for a notice. The asserts therefore show that unfinished lessons hold back the
        // check as well as the board.
        using var run = GameRun.Scene(GameScenes.MainMenu, () => Profile.SetInt(ProfileKeys.GameplayTutorial, 1), Probe(ClosedAddress(), latest: 129));
        run.Frames(30);
        Assert.False(Board.Object.ActiveSelf);
        Assert.False(Board.Checking);
        Assert.False(Notices.NoInternet);
        Assert.Equal(-1, Board.Showing);
    }

    [Fact]
    public void OfflineOnTheFirstVisitTheNoticeShowsAndTheNextVisitKeepsTheFlagWithoutShowingItAgain()
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, LessonsDone, Probe(ClosedAddress()));
        // Checking is also false before a check has begun, so the frame count guards against
        // ending the wait too early.
        Assert.True(run.UntilReal(() => run.Host.Frames > 1 && !Board.Checking), "the check never ended");
        Assert.True(Notices.NoInternet);
        Assert.Equal(Notices.NoInternetNotice, Board.Showing);
        run.Press(Key.Escape);
        run.Frames(2);
        Assert.Equal(-1, Board.Showing);

        LoadingOverlay.Load(GameScenes.MainMenu); // a second visit, as after a run
        // The load is waited for in frames, but the second check needs real time again.
        Assert.True(run.UntilFrames(() => !LoadingOverlay.Current!.IsShowing, 400));
        Assert.True(run.UntilReal(() => !Board.Checking));
        Assert.True(Notices.NoInternet);
        Assert.Equal(-1, Board.Showing);
    }

    [Fact]
    public void OnlineWithANewerVersionOutTheUpdateNoticeShowsOnceAndTheVisitCounts()
    {
        using var server = new HttpListener();
        string address = ClosedAddress();
        // HttpListener takes a prefix only with a closing slash, which ClosedAddress supplies.
        server.Prefixes.Add(address);
        server.Start();
        Task answering = Task.Run(async () =>
        {
            // Loops because both menu visits send a request. Stopping the server makes the pending
            // GetContextAsync throw, and the catch turns that into the normal end of the task.
            while (server.IsListening)
            {
                HttpListenerContext context;
                try { context = await server.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                context.Response.StatusCode = 204;
                context.Response.Close();
            }
        });

        using var run = GameRun.Scene(GameScenes.MainMenu, LessonsDone, Probe(address, latest: InstalledVersion + 1));
        // The session count rises when the check succeeds, so it serves as the signal: 1 after the
        // first visit, 2 after the second.
        Assert.True(run.UntilReal(() => Profile.GetInt(ProfileKeys.Sessions) == 1), "the check did not succeed");
        Assert.False(Notices.NoInternet);
        Assert.Equal(Notices.UpdateNotice, Board.Showing);
        Board.CloseNotification();

        LoadingOverlay.Load(GameScenes.MainMenu);
        Assert.True(run.UntilReal(() => !LoadingOverlay.Current!.IsShowing && Profile.GetInt(ProfileKeys.Sessions) == 2));
        Assert.Equal(-1, Board.Showing);
        server.Stop();
    }

    private static int InstalledVersion => int.Parse(GameVersion.Number, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("127", true)]
    [InlineData(null, true)]
    [InlineData("128", false)]
    public void WhatsNewShowsOnceAfterTheInstalledVersionChanges(string? lastSeen, bool shows)
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, () =>
        {
            LessonsDone();
            // LessonsDone has already stored the installed version, so the missing-key case has to
            // delete it again.
            if (lastSeen is null) Profile.DeleteKey(ProfileKeys.CurrentVersion);
            else Profile.SetString(ProfileKeys.CurrentVersion, lastSeen);
        });
        run.Frames(3);
        Assert.Equal(shows ? Notices.WhatsNewNotice : -1, Board.Showing);
        // The visit stores the installed version in every case, and that is what keeps the notice
        // from coming back.
        Assert.Equal(GameVersion.Number, Profile.GetString(ProfileKeys.CurrentVersion));
    }

    [Fact]
    public void NoticesThatComeDueTogetherShowOneAfterTheOther()
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, () =>
        {
            // Both notices are due at once: 127 differs from the installed version, and 999 is
            // above it. What's new comes first, and closing it lets the update notice through.
            LessonsDone();
            Profile.SetString(ProfileKeys.CurrentVersion, "127");
        }, new Dictionary<string, string> { [Notices.LatestVersionSetting] = "999" });
        run.Frames(10);
        Assert.Equal(Notices.WhatsNewNotice, Board.Showing);
        run.Press(Key.Escape);
        run.Frames(3);
        Assert.Equal(Notices.UpdateNotice, Board.Showing);
        run.Press(Key.Escape);
        run.Frames(3);
        Assert.Equal(-1, Board.Showing);
    }

    /// <summary>
    /// The rows sit on the edges: 3000 gold or 15 silver is not enough, 3001 with 16 is, and an
    /// environment already owned is not announced.
    /// </summary>
    [Theory]
    [InlineData(3000, 16, 0, false)]
    [InlineData(3001, 15, 0, false)]
    [InlineData(3001, 16, 0, true)]
    [InlineData(3001, 16, 1, false)]
    public void TheForestByDayIsAnnouncedOnceGoldAndSilverPassItsPrice(int gold, int silver, int owned, bool shows)
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, () =>
        {
            LessonsDone();
            Profile.SetInt(ProfileKeys.Currency, gold);
            Profile.SetInt(ProfileKeys.AwardPoints, silver);
            Profile.SetInt(ProfileKeys.Environment(2), owned);
        });
        run.Frames(3);
        // The notice is checked on the environment screen, so the test goes there through Play and
        // the endless mode, with 30 frames for each step.
        Engine.Scenes.Scene.FindFirst<MainMenu>()!.FreeModeButton(); // Play
        run.Frames(30);
        Engine.Scenes.Scene.FindFirst<ModeSelection>()!.SelectEndless(); // on to the environments
        run.Frames(30);
        Assert.Equal(shows ? Notices.EnvironmentNotice : -1, Board.Showing);
    }

    [Fact]
    public void CloseGameOnTheUpdateNoticeQuits()
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, LessonsDone, new Dictionary<string, string> { [Notices.LatestVersionSetting] = "999" });
        run.Frames(3);
        Assert.Equal(Notices.UpdateNotice, Board.Showing);
        // The notice constants double as child indexes of the board, so the order of its children
        // must match them.
        Engine.UI.Button close = Board.Children[Notices.UpdateNotice]!.Transform.Find("CloseGame")!.Object.GetComponent<Engine.UI.Button>()!;
        run.Click(close);
        run.Frames(10);
        Assert.True(run.Host.Runtime.QuitRequested);
        // Once quitting is requested the host runs no more frames: asking for ten leaves the count
        // as it was.
        long before = run.Host.Frames;
        run.Frames(10);
        Assert.Equal(before, run.Host.Frames);
    }
}
