/*
 * Fixes the texts that identify events to analytics, so callers can pass a compile-checked name
 * rather than a loose string. Each event constant is joined at compile time from the private
 * prefix of its class and its own identifier, in a form that AnalyticsManager.LogCustomEvent
 * splits into levels. The item categories travel separately, through the resource event methods,
 * which send the name of the enum member.
 */
namespace RiziVari.Game.Economy.Analytics;

/// <summary>The item categories of resource events and the names of design events: each group's prefix then the member's name.</summary>
public static class AnalyticsConstants
{
    /// <summary>
    /// AnalyticsManager sends these as itemType.ToString(), so the spelling of a member is what
    /// gets reported: renaming Shop changes the category in the data, while reordering the members
    /// does not.
    /// </summary>
    public enum ItemCategories
    {
        Tournament,
        SinglePlayer,
        CasualVsMode,
        Season,
        Shop,
    }

    /// <summary>
    /// An underscore here separates levels, because LogCustomEvent replaces each one with a colon.
    /// Keep every segment between underscores to 16 characters or fewer; a debug build logs an
    /// error for a longer one. Since nameof ties the text to the identifier, renaming a constant
    /// also renames its event.
    /// </summary>
    public static class Events
    {
        public static class Metrics
        {
            private const string Prefix = "Metric_";
            public const string CasualVsMode_MatchStart = Prefix + nameof(CasualVsMode_MatchStart);
            public const string CasualVsMode_MatchComplete = Prefix + nameof(CasualVsMode_MatchComplete);
            public const string CasualVsMode_HoleComplete = Prefix + nameof(CasualVsMode_HoleComplete);
            /// <summary>
            /// Submitted as Metric:CasualVsMode:ChallengeFriend:CreateMatch, four segments;
            /// ChallengeFriend has 15 characters, one under the limit.
            /// </summary>
            public const string CasualVsMode_ChallengeFriend_CreateMatch = Prefix + nameof(CasualVsMode_ChallengeFriend_CreateMatch);
            public const string CasualVsMode_ChallengeFriend_JoinMatch = Prefix + nameof(CasualVsMode_ChallengeFriend_JoinMatch);
            public const string SinglePlayer_MatchStart = Prefix + nameof(SinglePlayer_MatchStart);
            public const string SinglePlayer_MatchComplete = Prefix + nameof(SinglePlayer_MatchComplete);
            public const string SinglePlayer_HoleComplete = Prefix + nameof(SinglePlayer_HoleComplete);
            public const string CasualVsMode_PowerUp = Prefix + nameof(CasualVsMode_PowerUp);
            public const string DailyCup_PowerUp = Prefix + nameof(DailyCup_PowerUp);
            public const string SinglePlayer_PowerUp = Prefix + nameof(SinglePlayer_PowerUp);
            public const string Event_Entry_Paid = Prefix + nameof(Event_Entry_Paid);
            public const string Event_Entry_Free = Prefix + nameof(Event_Entry_Free);
            public const string Event_Entry_Entry = Prefix + nameof(Event_Entry_Entry);
            public const string Event_HoleComplete = Prefix + nameof(Event_HoleComplete);
        }

        public static class Notifications
        {
            /// <summary>
            /// The trailing underscore keeps the prefix a segment of its own, so Prompted is
            /// submitted as Notifications:Prompted. Without it the two words would fuse into one
            /// segment of 21 characters, over the limit.
            /// </summary>
            private const string Prefix = "Notifications_";
            public const string Prompted = Prefix + nameof(Prompted);
            public const string Enabled = Prefix + nameof(Enabled);
            public const string Registered = Prefix + nameof(Registered);
        }

        public static class RateGame
        {
            private const string Prefix = "RateGame_";
            public const string Rate = Prefix + nameof(Rate);
            public const string Dismiss = Prefix + nameof(Dismiss);
            public const string Later = Prefix + nameof(Later);
        }

        public static class Tutorial
        {
            private const string Prefix = "Tutorial_";
            public const string Overall_Start = Prefix + nameof(Overall_Start);
            public const string Overall_Complete = Prefix + nameof(Overall_Complete);
            public const string Overall_Skip = Prefix + nameof(Overall_Skip);
            public const string Putt_Start = Prefix + nameof(Putt_Start);
            public const string Putt_Complete = Prefix + nameof(Putt_Complete);
            public const string Camera_Start = Prefix + nameof(Camera_Start);
            public const string Camera_Complete = Prefix + nameof(Camera_Complete);
            public const string Scoring_Start = Prefix + nameof(Scoring_Start);
            public const string Scoring_Complete = Prefix + nameof(Scoring_Complete);
            public const string SetupProfile_Start = Prefix + nameof(SetupProfile_Start);
            public const string SetupProfile_Complete = Prefix + nameof(SetupProfile_Complete);
            public const string Notifications_Start = Prefix + nameof(Notifications_Start);
            public const string Notifications_Complete = Prefix + nameof(Notifications_Complete);
            public const string StartFirstMatch_Start = Prefix + nameof(StartFirstMatch_Start);
            public const string StartFirstMatch_Complete = Prefix + nameof(StartFirstMatch_Complete);
            /// <summary>
            /// ResumeFirstMatch is exactly 16 characters, the most the debug check accepts for one
            /// segment.
            /// </summary>
            public const string ResumeFirstMatch_Start = Prefix + nameof(ResumeFirstMatch_Start);
            public const string ResumeFirstMatch_Complete = Prefix + nameof(ResumeFirstMatch_Complete);
            public const string TutorialEnding_Start = Prefix + nameof(TutorialEnding_Start);
            public const string TutorialEnding_Complete = Prefix + nameof(TutorialEnding_Complete);

            public static class StartMatch
            {
                /// <summary>
                /// Hides the Prefix of Tutorial inside this class. Without it the code would still
                /// compile but use the outer one, so Start would become Tutorial_Start and lose its
                /// StartMatch level.
                /// </summary>
                private const string Prefix = "Tutorial_StartMatch_";
                public const string Start = Prefix + nameof(Start);
                public const string MainMenu = Prefix + nameof(MainMenu);
                public const string ModeMenu = Prefix + nameof(ModeMenu);
                public const string WorldMenu = Prefix + nameof(WorldMenu);
                public const string Complete = Prefix + nameof(Complete);
            }
        }
    }
}
