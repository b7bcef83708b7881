/*
 * Plays out the opening of a two-player match, with two logged-in clients talking to the backend
 * and the game's static managers acting as the first player. The constructor loads content,
 * creates both accounts and sets up the match controller. The theory then has the rival create a
 * match, starts it as me and loads it through the list. It bends the cached copy into one of the
 * `Stored` states and lets a resume or a list refresh react. Results arrive through callback
 * queues, so the test pumps them before it reads the match back from the backend and compares turn
 * numbers and turns.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Online;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Opening a head-to-head match from the list: the stored match when it is current, the backend's when
/// it is behind, and a turn played here but never accepted sent again, quietly when nobody asked.
/// </summary>
public sealed class HeadToHeadResumeTests : OnlineTest
{
    private readonly BackendClient client;
    private readonly string me;
    private readonly string opponent;
    private readonly BackendClient rival;
    /// <summary>
    /// The rival's callbacks run on a queue of their own, so calls made as the rival must pass this
    /// queue to be answered.
    /// </summary>
    private readonly CallbackQueue rivalQueue = new();

    public HeadToHeadResumeTests()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        client = NewClient();
        rival = NewClient(rivalQueue);
        opponent = LogIn(rival, rivalQueue);
        me = LogIn(client, Queue);
        // The managers work through this static client and login, so from here on game code acts
        // as me; the rival is reached through its own client.
        ChilliConnectManager.ChilliConnect = client;
        ChilliConnectManager.CompleteLogin(me);
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        new SceneObject("Game Flow").AddComponent<CommonController>();
        CasualVsGameController.Ensure();
    }

    /// <summary>
    /// The client is held in static state, so it is cleared before the base class tears down;
    /// otherwise it would outlive this test.
    /// </summary>
    public override void Dispose()
    {
        ChilliConnectManager.ChilliConnect = null;
        base.Dispose();
    }

    /// <summary>
    /// Creates a new account, logs in with the id and secret it was given, and returns the id. The
    /// queue must be the one the client was made with, since both calls wait on it.
    /// </summary>
    private string LogIn(BackendClient c, CallbackQueue queue)
    {
        var created = Call<CreatePlayerRequest, CreatePlayerResponse>(c.PlayerAccounts.CreatePlayer, new CreatePlayerRequest(), queue);
        return Call<LogInUsingChilliConnectRequest, LoginResponse>(c.PlayerAccounts.LogInUsingChilliConnect,
            new(created.ChilliConnectId, created.ChilliConnectSecret), queue).ChilliConnectId;
    }

    /// <summary>
    /// How the cached match differs from the backend's just before it is opened or refreshed.
    /// `Current` needs no preparation, so the switch in the test has no case for it.
    /// </summary>
    public enum Stored
    {
        /// <summary>The stored match is the backend's latest.</summary>
        Current,
        /// <summary>The stored match is a turn behind the list.</summary>
        Behind,
        /// <summary>The stored match holds my finished hole, never sent.</summary>
        UnsentTurn,
        /// <summary>My finished hole was sent and refused; then the list is refreshed.</summary>
        RefusedThenRefreshed,
    }

    /// <summary>
    /// No row expects both a fetch and a submission: a record that is behind is replaced, while a
    /// record holding an unsent turn is kept and its turn sent.
    /// </summary>
    public static TheoryData<Stored, bool, bool> Cases => new()
    {
        // stored state, fetched from the backend, my turn accepted by the backend
        { Stored.Current, false, false },
        { Stored.Behind, true, false },
        { Stored.UnsentTurn, false, true },
        { Stored.RefusedThenRefreshed, false, true },
    };

    /// <summary>
    /// A hole sunk with one putt: spawn at 0, putt at 100, in the hole at 250. The keyframes are
    /// added in rising order and end with `EnterHole`.
    /// </summary>
    private static Turn FinishedTurn(RiziVariGame game, int playerIndex, int holeIndex)
    {
        var turn = new Turn(game, playerIndex, holeIndex, Constants.RiziVariRules.StrokeLimit);
        turn.keyframes.Add(HoleKeyframe.FromValues(KeyframeType.Spawn, 0));
        turn.keyframes.Add(HoleKeyframe.FromValues(KeyframeType.Putt, 100));
        turn.keyframes.Add(HoleKeyframe.FromValues(KeyframeType.EnterHole, 250));
        return turn;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OpeningAMatchUsesTheRightRecordAndSendsAnUnsentTurnOnce(Stored stored, bool expectFetched, bool expectSubmitted)
    {
        var game = new RiziVariGame
        {
            gameType = RiziVariGame.GameType.CasualVsGame,
            playerIds = [me, opponent],
            course = ["RiziVari_1", "RiziVari_2", "RiziVari_3", "RiziVari_4", "RiziVari_5"],
        };
        // The opponent challenges me; I start the match and play first.
        var created = Call<CreateMatchRequest, MatchResponse>(rival.AsyncMultiplayer.CreateMatch, new CreateMatchRequest
        {
            MatchTypeKey = MatchTypeKeys.UnrankedVsMatch,
            Players = [opponent, me],
            TurnOrderType = TurnOrderTypes.Explicit,
            StateData = SavableData<RiziVariGame>.SaveToJson(game),
        }, rivalQueue).Match;
        // The rival created the match with itself first; starting it with [me, opponent] gives me
        // the first turn. Reassigning `created` matters, because the id and turn number used below
        // must come from the started match.
        created = Call<StartMatchRequest, MatchResponse>(client.AsyncMultiplayer.StartMatch,
            new StartMatchRequest(created.MatchId, [me, opponent], SavableData<RiziVariGame>.SaveToJson(game))).Match;
        var id = created.MatchId;
        var listed = false;
        // Both callbacks set the flag, so the wait ends whichever one runs; the second condition
        // also waits until the manager has finished retrieving.
        GamesManager.GetLatestMinimalMatches(() => listed = true, () => listed = true);
        PumpUntil(() => listed && !GamesManager.IsRetreivingData);
        var entry = GamesManager.GetMinimalMatch(id)!;
        Assert.True(entry.CanSubmitTurn);
        // This instance is edited in place below and later compared by reference with
        // `currentMatchGame`, which tells a record that was kept from one that was replaced.
        var cached = GamesManager.GetMatchGame(id)!;
        var turnBefore = created.TurnNumber;

        switch (stored)
        {
            case Stored.Behind:
                // One less than the list's number makes the cached record look old without
                // touching the backend: if the list says 2, the record says 1.
                cached.turnNumber = entry.TurnNumber!.Value - 1;
                break;
            case Stored.UnsentTurn:
                // The turn number is left alone, so the record still agrees with the list and the
                // extra turn in it is the one sign that something was not sent. Player index 0 is
                // me.
                cached.game.turns.Add(FinishedTurn(cached.game, 0, 0));
                break;
            case Stored.RefusedThenRefreshed:
                cached.game.turns.Add(FinishedTurn(cached.game, 0, 0));
                // Without a client the submission cannot reach the backend. The client is put back
                // straight afterwards, so that the later refresh can send the turn.
                ChilliConnectManager.ChilliConnect = null;
                CasualVsGameController.SubmitTurn(cached);
                ChilliConnectManager.ChilliConnect = client;
                Assert.True(GamesManager.GetMinimalMatch(id)!.CanSubmitTurn, "a refused turn leaves the match at my turn");
                break;
        }
        // Counted after the state is prepared, so a popup raised by the refused submission belongs
        // to the baseline and not to the silent repair.
        var popupsBefore = SceneObject.FindAll<UniversalPopup>().Count();

        var accepted = false;
        // Subscribed after the preparation, so the flag reports a submission caused by the resume
        // or the refresh.
        CasualVsGameController.onTurnSubmitted += _ => accepted = true;
        if (stored == Stored.RefusedThenRefreshed)
        {
            // Nobody opened the match: the list's refresh repairs it without a word.
            listed = false;
            GamesManager.GetLatestMinimalMatches(() => listed = true, () => listed = true);
            PumpUntil(() => listed && !GamesManager.IsRetreivingData);
            // The resend may still be under way or already accepted when the refresh returns, so
            // either one passes; the pump below then waits for acceptance.
            Assert.True(CasualVsGameController.IsSubmitting(id) || accepted, "the refresh sends the refused turn again");
            PumpUntil(() => accepted);
            Assert.Equal(popupsBefore, SceneObject.FindAll<UniversalPopup>().Count());
        }
        else
        {
            CasualVsGameController.ResumeMinimalMatch(GamesManager.GetMinimalMatch(id)!, false);
            // Waits for just what the row expects. For `Current` both parts hold from the start,
            // so the extra rounds below give an unwanted fetch or submission a chance to show
            // itself.
            PumpUntil(() => (!expectSubmitted || accepted) && (!expectFetched || !ReferenceEquals(cached, CasualVsGameController.currentMatchGame)));
            for (var i = 0; i < 5; i++) Queue.RunPendingCallbacks();
            // The stored match is played on; a fetched one takes its place.
            Assert.Equal(!expectFetched, ReferenceEquals(cached, CasualVsGameController.currentMatchGame));
        }

        var onBackend = Call<GetMatchRequest, MatchResponse>(client.AsyncMultiplayer.GetMatch, new GetMatchRequest(id)).Match;
        Assert.Equal(expectSubmitted, accepted);
        Assert.Equal(expectSubmitted ? turnBefore + 1 : turnBefore, onBackend.TurnNumber);
        Assert.Equal(!expectSubmitted, onBackend.CanSubmitTurn);
        RiziVariGame? sent = null;
        SavableData<RiziVariGame>.LoadFromJson(onBackend.StateData!, g => sent = g);
        // The backend's own state must hold exactly one turn after a submission, so a turn added
        // twice would fail here.
        Assert.Equal(expectSubmitted ? 1 : 0, sent!.turns.Count);
        // This checks something in the rows with a submission: there the local list entry must
        // have stopped offering me the turn. In the other rows it passes whatever the entry says.
        Assert.False(GamesManager.GetMinimalMatch(id)!.CanSubmitTurn && expectSubmitted);
    }
}
