using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using RiziVari.Backend.Host;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// Two copies of the game in two windows side by side, each on a data folder of its own, against one backend host on
/// a loopback port of this process; what a player checks at the end of a match, and the finished record both folders
/// keep. A failing step reports what each game last showed and logged, with a picture, and leaves the folders.
/// </summary>
public abstract class TwoWindowMatch : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly WebApplication host;
    private readonly List<MatchPlayer> players = new();
    private bool passed;

    protected TwoWindowMatch(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(Root);
        var database = Path.Combine(Root, "host.db");
        host = BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={database}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning",
        ]);
        host.Start();
    }

    protected string Root { get; } = Path.Combine(Path.GetTempPath(), "rizivari-two-windows-" + Guid.NewGuid().ToString("N"));

    protected IReadOnlyList<MatchPlayer> Players => players;

    protected static string FixturesFolder => Path.GetFullPath(Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes"));

    protected static string Picture(string name) => Path.Combine(WindowTestFolder.Root, "head-to-head", name + ".png");

    /// <summary>A player whose game aims the holes' recorded putts on the course the seed draws; his window at that place on the screen.</summary>
    protected MatchPlayer NewPlayer(string name, int screenX, int courseSeed)
    {
        var player = new MatchPlayer(name, Path.Combine(Root, name), screenX, line => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {line}"),
            "--backend", host.Urls.Single(), "--putts", FixturesFolder, "--course-seed", courseSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        players.Add(player);
        return player;
    }

    /// <summary>The steps, and on a failure what each game last showed and logged.</summary>
    protected void Play(Action steps)
    {
        try
        {
            steps();
            passed = true;
        }
        catch
        {
            foreach (var p in players)
            {
                output.WriteLine($"{p.Name} last showed: {(p.IsRunning ? p.Window.LastReport : "(not running)")}");
                if (p.IsRunning) p.Window.Screenshot(Path.Combine(Root, p.Name + "-at-failure.png"));
                var log = Path.Combine(p.Folder, "supportLog.txt");
                if (File.Exists(log)) output.WriteLine($"{p.Name}'s support log ends: {string.Join(" / ", File.ReadAllLines(log).TakeLast(30))}");
            }
            output.WriteLine("kept: " + Root);
            throw;
        }
    }

    /// <summary>Both games closed; the finished match as both data folders keep it, the same record in each.</summary>
    protected RiziVariGame FinishedRecordOfBoth()
    {
        foreach (var p in players) p.Window.Kill();
        var records = players.Select(p =>
        {
            var file = Directory.GetFiles(p.Folder, "*_" + GamesManager.fileName).Single();
            var data = JsonFieldSerializer.DeserializeRecord<GamesManagerData>(File.ReadAllText(file))!;
            return Assert.Single(data.matchGamesHistory).game;
        }).ToList();
        Assert.Equal(SavableData<RiziVariGame>.SaveToJson(records[0]), SavableData<RiziVariGame>.SaveToJson(records[1]));
        Assert.True(records[0].IsComplete);
        Assert.Equal(10, records[0].turns.Count);
        return records[0];
    }

    /// <summary>Each player's final card showed his result and prize, and his season board the points the result gave.</summary>
    protected static void AssertResultShown(RiziVariGame record, params (MatchPlayer Player, GameWindow.UiState Card, GameWindow.UiState Board)[] shown)
    {
        // The English texts read here, not through the localisation manager: its tables are the process's, and the
        // in-process window tests beside this one load and reset them.
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in new[] { "global", "en" })
            foreach (var pair in LocalisationTable.Load(table)!.ReadPairs())
                english[pair.key] = pair.value;
        string Text(string id, int? insert = null) =>
            insert is { } n ? english[id].Replace(LocalisationManager.defaultInsertTag, n.ToString("#,##0", CultureInfo.InvariantCulture), StringComparison.Ordinal) : english[id];
        var prizes = CasualVsGameController.headToHeadPrizes;
        for (var i = 0; i < shown.Length; i++)
        {
            var (player, card, board) = shown[i];
            var id = record.playerIds[i];
            var outcome = record.IsTied ? "ID_GAME_OUTCOME_TIE" : record.GetWinner() == id ? "ID_GAME_OUTCOME_YOU_WIN" : "ID_GAME_OUTCOME_YOU_LOSE";
            Assert.Contains(Text(outcome), card.Texts);
            var prize = PrizeDisplayHelper.GetPrize(record, id);
            var reward = Text(prize == PrizeDisplayHelper.Prizes.HeadToHeadLoss ? "ID_HEAD_TO_HEAD_LOSE_REWARD" : "ID_HEAD_TO_HEAD_WIN_REWARD",
                PrizeDisplayHelper.GetAmount(prize));
            Assert.Contains(reward, card.Texts);
            var points = record.IsTied ? prizes.tie : record.GetWinner() == id ? prizes.win : Math.Max(0, prizes.lose);
            // The board's row: the player's name, then his points.
            var shownPoints = Text("ID_EVENT_SCORE_POINTS", points);
            var at = board.Texts.ToList().IndexOf(player.Name);
            Assert.True(at >= 0 && at + 1 < board.Texts.Count && board.Texts[at + 1] == shownPoints,
                $"{player.Name}'s season board lacks his \"{shownPoints}\": {string.Join(" | ", board.Texts)}");
        }
    }

    public static bool IsOutcome(string text) => text is "You win!" or "You lose" or "It's a tie!";

    public static bool IsReward(string text) => text.EndsWith("ranking points", StringComparison.Ordinal);

    public void Dispose()
    {
        foreach (var p in players) p.Dispose();
        host.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)host).DisposeAsync().AsTask().GetAwaiter().GetResult();
        GC.SuppressFinalize(this);
        if (!passed) return;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
