/*
 * Checks the texts that bracketed names such as "[FUNCTION_EVENT_RANKING_DAILY_CUP]" resolve to,
 * using a Daily Cup component built by hand instead of a launched game. The constructor loads the
 * string tables, names the local player "me" and then activates the event. The tests change the
 * event's cached scores or its saved post, or destroy it, and read the result back through
 * LocalisationManager.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Events;

/// <summary>The computed texts an event offers under its "FUNCTION_EVENT_" names, with the shipped English table.</summary>
public class TournamentTextTests : GameTest
{
    private readonly DailyCupTournament cup;

    public TournamentTextTests()
    {
        DebugRizivari.debugBuildOverride = false;
        ContentDatabase.Install();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        LocalPlayer.profileData.chilliConnectId = "me";
        var obj = new SceneObject("Cup");
        // The object stays inactive until its definition is set, so the event is never active
        // without its leaderboard key.
        obj.SetActive(false);
        cup = obj.AddComponent<DailyCupTournament>();
        cup.definition = new TournamentDefinition
        {
            leaderboardKey = "DAILY_CUP", resetType = TournamentDefinition.ResetType.Daily, entryType = TournamentDefinition.TournamentEntryType.Active,
            entryFee = 50, scoreStringId = "ID_EVENT_SCORE_POINTS",
        };
        obj.SetActive(true);
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The suffix must match the leaderboardKey given in the constructor, because the event's key
    /// is part of the name looked up.
    /// </summary>
    private static string Text(string function) => LocalisationManager.GetLocalisedString("[" + function + "DAILY_CUP]");

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(1000, "1,000th")]
    [InlineData(1001, "1,001")]
    public void TheRankingReadsAsAPlaceUpToAThousand(int rank, string text)
    {
        // The row carries the local player's id, "me", so it is read as the player's own. Rank
        // 1000 still gets its "th", while 1001 is a plain number.
        cup.scoresCache.Add(new TournamentScore(1234, rank, "me"));
        Assert.Equal(text, Text("FUNCTION_EVENT_RANKING_"));
        Assert.Equal("1,234", Text("FUNCTION_EVENT_SCORE_"));
    }

    [Fact]
    public void AnUnrankedPlayerReadsUnrankedAndNoScore()
    {
        Assert.Equal("Unranked", Text("FUNCTION_EVENT_RANKING_"));
        Assert.Equal("0", Text("FUNCTION_EVENT_SCORE_"));
        Assert.Equal("0 pts", Text("FUNCTION_EVENT_SCORE_ICON_"));
        Assert.Equal("Daily Cup", Text("FUNCTION_EVENT_NAME_"));
    }

    [Fact]
    public void TheEntryFeeTextFollowsTheFirstScoreOfThePeriod()
    {
        Assert.Equal("Free", Text("FUNCTION_EVENT_ENTRY_FEE_"));
        Assert.Equal("Free entry!", Text("FUNCTION_EVENT_SUGGESTION_BUTTON_"));
        Assert.Equal(1, Tournament.GetBadgeCount());

        // Scored in this period, known from the saved post alone (before any reply after a restart).
        cup.successfulScorePostData = new Tournament.SuccessfulScorePostSaveData { playerId = "me", seed = cup.TournamentSeed };
        // The score cache is still empty here: the post's matching player id and current seed are
        // enough to end the free entry, show the definition's fee of 50 and drop the badge.
        Assert.Equal("¢50", Text("FUNCTION_EVENT_ENTRY_FEE_"));
        Assert.Equal("Play!", Text("FUNCTION_EVENT_SUGGESTION_BUTTON_"));
        Assert.Equal(0, Tournament.GetBadgeCount());
    }

    [Fact]
    public void TheTextsGoWithTheEvent()
    {
        SceneObject.DestroyImmediate(cup.SceneObject);
        // With the event destroyed nothing answers the name, and the lookup returns the bracketed
        // key unchanged.
        Assert.Equal("[FUNCTION_EVENT_NAME_DAILY_CUP]", Text("FUNCTION_EVENT_NAME_"));
    }
}
