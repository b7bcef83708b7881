/*
 * Runs the game inside the test process on a 540x960 window and checks pictures of its online
 * screens. Each test hands a flow to InWindow, and the flow first boots to the main menu. RunFlow
 * then walks by way of the button's handler and the world picker to the first hole. RematchFlow
 * plays no match: it puts hand-made records into GamesManager and the scorecard, then checks what
 * is drawn. Both flows wait with RunUntil before they read a screen, because the menus and lists
 * change while the game runs on.
 */
using RiziVari.Backend.Core;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Window.Tests.Games;

/// <summary>The way from the main menu into an online match, as the player sees it at 540x960.</summary>
[Collection(InProcessWindows.Name)]
public class OnlineMatchScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a data folder of its own and finds
    /// nothing saved by another.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-online-" + Guid.NewGuid().ToString("N"));


    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "online-" + name + ".png");

    private void Boot(Action? beforeLaunch = null) => LaunchGame(dataFolder, FastOptions, beforeLaunch);

    [WindowFact]
    public void PlayOnlineFromTheMainMenuOpensTheFirstHoleOfANewMatch()
    {
        InWindow(W, H, "online screenshots", RunFlow, 120);
    }

    private void BootToMainMenu()
    {
        Boot();
        AnswerQuestionsToMainMenu();
    }

    /// <summary>
    /// The handlers are invoked directly, so this checks where the controls lead and not whether a
    /// pointer would hit them.
    /// </summary>
    private void RunFlow()
    {
        BootToMainMenu();
        var button = SceneObject.FindAll<PlayOnlineButton>().SingleOrDefault();
        Assert.NotNull(button);
        AssertLabelsDrawn(Shot("main-menu"), "main menu");

        button!.GetComponent<Button>()!.OnClick.Invoke();
        RunUntil(() => Screen() == "WorldSelectMenu", "the world picker");
        AssertLabelsDrawn(Shot("world-picker"), "world picker");
        SceneObject.FindAll<WorldSelectMenu>().Single().OnPlay();
        // The hole counts as reached once a turn is being taken, which is later than the picker
        // closing; the cup is looked for after that.
        RunUntil(() => TurnController.IsTakingTurn, "the first hole of the new match");
        var hole = Shot("first-hole", 40);
        PictureProbe.AssertCupDrawn(hole, "first hole");
        Assert.Equal(RiziVari.Game.Games.RiziVariGame.GameType.CasualVsGame, RiziVari.Game.Games.CommonController.GetGameTypeStatic());
    }

    [WindowFact]
    public void AMatchOfTheDayNobodyPlayedAndAWaitingRematchChallengeAreDrawnAsThePlayerSeesThem()
    {
        InWindow(W, H, "match of the day and rematch screenshots", RematchFlow, 120);
    }

    /// <summary>
    /// Gives a fresh player id whose public profile carries the name. It has to run before Listed,
    /// which copies the display name out of that same profile into the match.
    /// </summary>
    private static string Opponent(string name)
    {
        var id = Guid.NewGuid().ToString("N").ToUpperInvariant();
        var player = RiziVariPlayerManager.GetRiziVariPlayer(id);
        var profile = player.PublicProfile;
        profile.displayName = name;
        player.UpdatePublicProfile(profile);
        return id;
    }

    /// <summary>
    /// A match record as a backend would list it, with turn number 0 and no StateData. The order of
    /// the ids is kept, so the challenger goes first and the local player second.
    /// </summary>
    private static Backend.Contracts.Matches.Match Listed(string type, string state, string[] players) => new()
    {
        MatchId = Guid.NewGuid().ToString("D"),
        MatchTypeKey = type,
        State = state,
        TurnType = "SEQUENTIAL",
        TurnNumber = 0,
        DateCreated = DateTime.UtcNow.AddMinutes(-20),
        Players = players.Select(p => new Backend.Contracts.Matches.MatchPlayer(p, RiziVariPlayerManager.GetRiziVariPlayer(p).DisplayName)).ToList(),
        WaitingTimeout = new Backend.Contracts.Matches.MatchTimeout(86400, DateTime.UtcNow.AddHours(23)),
    };

    private void RematchFlow()
    {
        BootToMainMenu();
        var list = SceneObject.FindFirst<GameList>()!;
        // A refresh still under way could change the list while the match is being put in by hand,
        // so it is left to end first.
        RunUntil(() => !list.Refreshing && !GamesManager.IsRetreivingData, "the list's refresh");
        var me = LocalPlayer.GetPlayerId();

        // The backend's match of the day, stored as the sync stores it: no state yet, nobody has played.
        GamesManager.UpdateMatch(Listed(MatchTypes.MATCH_OF_THE_DAY, MatchStates.READY, [Opponent("Dana"), me]));
        RunUntil(() => SceneObject.FindAll<MinimalMatchListEntry>().Any(r => r.SceneObject.ActiveInHierarchy), "the match's row " + GamesManager.minimalMatches.Count);
        var row = SceneObject.FindAll<MinimalMatchListEntry>().Single(r => r.SceneObject.ActiveInHierarchy);
        Assert.Equal("Challenges you!", row.matchInfo!.Text);
        Assert.False(row.result!.ActiveSelf);
        AssertLabelsDrawn(Shot("match-of-the-day-unplayed"), "match of the day row");

        // A finished match against Ann, and her rematch challenge waiting for me.
        var ann = Opponent("Ann");
        // A locally made game turned into a finished online one. The player ids are set before any
        // turn is recorded, since the loop below asks for turns by index: 0 is the local player, 1
        // is Ann.
        var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
        game.gameId = Guid.NewGuid().ToString("D");
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        game.gameMode = RiziVariGame.GameMode.HeadToHead;
        game.playerIds = [me, ann];
        // On every hole the local player takes 2 strokes and Ann 3, so he wins each one.
        // GetCurrentTurn is given no hole; the loop relies on the EnterHole keyframe ending a
        // turn, so that the next call gives the next hole's.
        for (var hole = 0; hole < game.course.Count; hole++)
            foreach (var (player, strokes) in new[] { (0, 2), (1, 3) })
            {
                var turn = game.GetCurrentTurn(player)!;
                turn.AddKeyframe(RiziVari.Game.Golf.Recording.HoleKeyframe.FromValues(RiziVari.Game.Golf.Recording.KeyframeType.Spawn, 0), HoleState.Empty);
                var state = HoleState.Empty;
                state.strokeCount = strokes;
                turn.AddKeyframe(RiziVari.Game.Golf.Recording.HoleKeyframe.FromValues(RiziVari.Game.Golf.Recording.KeyframeType.EnterHole, 300), state);
            }
        var rematch = Listed(MatchTypes.UNRANKED_VS_MATCH, MatchStates.READY, [ann, me]);
        var offered = PassAndPlayGameController.CreateGame("WorldRiziVari");
        offered.playerIds = [ann, me];
        offered.gameType = RiziVariGame.GameType.CasualVsGame;
        offered.gameMode = RiziVariGame.GameMode.HeadToHead;
        // The copy made by "with" keeps the MatchId, which is how the card's entry is matched to
        // this challenge below.
        GamesManager.UpdateMatch(rematch with { StateData = RiziVari.Game.Core.Save.SavableData<RiziVariGame>.SaveToJson(offered) });
        var card = SceneObject.FindAll<Scorecard>(includeInactive: true).Single();
        card.Show(game);
        RunUntil(() => Screen() == "Scorecard", "the scorecard");
        // With Ann's challenge already waiting, the card shows that entry in place of its own
        // rematch button.
        Assert.False(card.rematchButton!.SceneObject.ActiveSelf);
        Assert.True(card.RematchChallengeEntry!.SceneObject.ActiveInHierarchy);
        Assert.Equal(rematch.MatchId, card.RematchChallengeEntry.Match!.MatchId);
        AssertLabelsDrawn(Shot("scorecard-waiting-rematch", 40), "scorecard with the waiting rematch");
    }

    public override void Dispose()
    {
        // Runs after a failed test too; the game is closed before the base class cleans up.
        CloseGame(dataFolder);
        base.Dispose();
    }
}
