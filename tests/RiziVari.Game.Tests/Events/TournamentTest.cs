using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Startup;

namespace RiziVari.Game.Tests.Events;

/// <summary>
/// The running game with its events against an embedded backend whose clock, like the events' clock,
/// is the test's; the transport counts score posts and can be made to fail them.
/// </summary>
public abstract class TournamentTest : StartupTest
{
    protected sealed class TestClock : IClock
    {
        public DateTime UtcNow { get; set; }
    }

    protected sealed class CountingTransport(IBackendTransport inner) : IBackendTransport
    {
        private int posts;
        private readonly List<int> pages = new();

        public volatile bool FailPosts;

        public int Posts => Volatile.Read(ref posts);

        public List<int> ScorePages
        {
            get { lock (pages) return new List<int>(pages); }
        }

        public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
            where TResponse : class
        {
            if (ReferenceEquals(operation, BackendOperations.AddScore))
            {
                Interlocked.Increment(ref posts);
                if (FailPosts) return BackendResult<TResponse>.Fail(new BackendError(ErrorCodes.Unexpected, "The service is unavailable."));
            }
            if (request is GetScoresRequest scores)
                lock (pages) pages.Add(scores.Page);
            return inner.Call(operation, sessionToken, request);
        }

        public void Dispose() => inner.Dispose();
    }

    protected readonly TestClock Clock = new() { UtcNow = new DateTime(2026, 3, 5, 23, 40, 0, DateTimeKind.Utc) };

    protected CountingTransport Transport { get; private set; } = null!;

    protected TournamentTest() => UseClock();

    protected void UseClock()
    {
        DebugRizivari.debugBuildOverride = false; // the release boards and the calendar's seeds
        Tournament.utcNow = () => Clock.UtcNow;
        ChilliConnectManager.ClientFactory = q =>
        {
            Transport = new CountingTransport(new InProcessBackendTransport(new BackendService(DatabasePath, Clock, FastOptions with { StoreReceiptKey = Economy.TestStore.Key })));
            return new BackendClient(Transport, q);
        };
    }

    /// <summary>A first launch through the privacy questions to the main menu, with the events' first refresh done.</summary>
    protected Tournament LaunchToMainMenu(string key = LeaderboardKeys.DailyCup)
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        var t = Tournament.GetTournament(key) ?? throw new InvalidOperationException("no live event " + key);
        WaitForScores(t);
        return t;
    }

    /// <summary>The program started again on the same folder, logged in again.</summary>
    protected Tournament RelaunchToMainMenu(string key = LeaderboardKeys.DailyCup)
    {
        Relaunch();
        UseClock();
        Launch();
        RunToMainMenu();
        var t = Tournament.GetTournament(key)!;
        WaitForScores(t);
        return t;
    }

    /// <summary>Waits until every request sent so far has been handled: the client answers in order.</summary>
    protected void DrainRequests()
    {
        var done = false;
        ChilliConnectManager.ChilliConnect!.Leaderboards.GetScores(new GetScoresRequest(LeaderboardKeys.Season), (_, _) => done = true, (_, _) => done = true);
        RunUntil(() => done, "the requests sent so far");
    }

    protected void WaitForScores(Tournament t) => RunUntil(() => t.ScoresLoaded && !t.RefreshingScores, "the event's scores");

    /// <summary>Other players' scores of the current period, posted straight to the backend.</summary>
    protected void PostOthers(string key, params int[] scores)
    {
        var service = new BackendService(DatabasePath, Clock, FastOptions);
        for (var i = 0; i < scores.Length; i++)
        {
            var login = service.LogInUsingMobileDevice(new LogInUsingMobileDeviceRequest("rival-device-" + Guid.NewGuid().ToString("N"), "test", true)).Value;
            service.AddScore(login.ConnectAccessToken, new AddScoreRequest(key, scores[i])).Value.ToString();
        }
    }
}
