/*
 * Collects the names and numbers the game shares with its surroundings: backend keys, ad
 * placements, layers, notification ids, links and store pages, plus gravity and the stroke limit.
 * Nearly all are consts, so the compiler copies their values into the code that uses them: after a
 * change in the backend contract, the game and its callers must be rebuilt to see it. Two members
 * work something out when called: Matchmaking chooses a leaderboard by build, and
 * GetInterstialPlacement turns a game mode into an ad placement. Nothing here changes at run time,
 * so no order of calls is needed.
 */
using System.Numerics;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Games;

namespace RiziVari.Game.Core.Config;

/// <summary>The fixed names of the outside world and a few rules of play, in nested tables.</summary>
public static class Constants
{
    /// <summary>
    /// The backend's keys under the names the game's code uses. The backend contract defines each value;
    /// these only refer to it, so the two cannot drift apart.
    /// </summary>
    public static class ChilliConnect
    {
        public static class Currency
        {
            /// <summary>
            /// Compiles only while the contract's member is itself a const; the same holds for the
            /// other backend aliases below, which can therefore serve as case labels and attribute
            /// arguments.
            /// </summary>
            public const string Coins = Backend.Contracts.Economy.CurrencyKeys.Coins;
        }

        public static class LeaderboardKeys
        {
            /// <summary>
            /// Differs from the property below only in its first letter. This const names the same
            /// board in debug and release builds, while the property switches to the development
            /// board in debug builds, so code that should keep test scores apart needs the
            /// property. The long path is needed because the bare name LeaderboardKeys would mean
            /// this nested class.
            /// </summary>
            public const string matchmaking = Backend.Contracts.Leaderboards.LeaderboardKeys.Matchmaking;

            /// <summary>The season totals' leaderboard; debug builds use the development board.</summary>
            public static string Matchmaking => DebugRizivari.IsDebugBuild ? Backend.Contracts.Leaderboards.LeaderboardKeys.MatchmakingDevelopment : matchmaking;
        }

        public static class MetadataKeys
        {
            public static class GameConfiguration
            {
                public const string Key = Backend.Contracts.Catalogue.MetadataKeys.GameConfiguration;
                /// <summary>
                /// The contract calls this MinimumVersion, so a search for its uses has to cover
                /// both names.
                /// </summary>
                public const string RequiredMinimumVersion = Backend.Contracts.Catalogue.MetadataKeys.MinimumVersion;
            }
        }

        /// <summary>
        /// Both kinds of match have a development twin. Unlike the leaderboard above, no property
        /// here picks between them by build, so the caller has to choose.
        /// </summary>
        public static class MatchTypes
        {
            public const string UNRANKED_VS_MATCH = Backend.Contracts.Matches.MatchTypeKeys.UnrankedVsMatch;
            public const string UNRANKED_VS_MATCH_DEVELOPMENT = Backend.Contracts.Matches.MatchTypeKeys.UnrankedVsMatchDevelopment;
            public const string MATCH_OF_THE_DAY = Backend.Contracts.Matches.MatchTypeKeys.MatchOfTheDay;
            public const string MATCH_OF_THE_DAY_DEVELOPMENT = Backend.Contracts.Matches.MatchTypeKeys.MatchOfTheDayDevelopment;
        }

        public static class TurnTypes
        {
            public const string ANY = Backend.Contracts.Matches.TurnTypes.Any;
            public const string PARALLEL = Backend.Contracts.Matches.TurnTypes.Parallel;
            public const string SEQUENTIAL = Backend.Contracts.Matches.TurnTypes.Sequential;
        }

        public static class TurnOrderTypes
        {
            public const string ORDERED = Backend.Contracts.Matches.TurnOrderTypes.Ordered;
            public const string EXPLICIT = Backend.Contracts.Matches.TurnOrderTypes.Explicit;
            public const string RANDOM = Backend.Contracts.Matches.TurnOrderTypes.Random;
        }

        public static class MatchStates
        {
            public const string WAITING = Backend.Contracts.Matches.MatchStates.Waiting;
            public const string READY = Backend.Contracts.Matches.MatchStates.Ready;
            public const string IN_PROGRESS = Backend.Contracts.Matches.MatchStates.InProgress;
            public const string TIMEOUT = Backend.Contracts.Matches.MatchStates.Timeout;
            public const string COMPLETED = Backend.Contracts.Matches.MatchStates.Completed;
        }

        /// <summary>Property names of a created head-to-head match; the game's own, the backend only stores them.</summary>
        public static class CasualMatchProperties
        {
            /// <summary>
            /// Matches already created carry these names with them. After a rename, looking up the
            /// new name in an older match would find nothing, and clients of different versions
            /// would no longer read each other's matches.
            /// </summary>
            public const string World = "World";
            public const string Version = "Version";
        }

        /// <summary>
        /// Each nested class pairs a script's key with the names of the parameters sent along with
        /// it. Both sides come from the contract's ScriptKeys, so a new script needs its entries
        /// there first.
        /// </summary>
        public static class CloudScript
        {
            public static class AbandonMatch
            {
                public const string key = Backend.Contracts.Scripts.ScriptKeys.AbandonMatch;

                public static class Parameters
                {
                    public const string MatchID = Backend.Contracts.Scripts.ScriptKeys.MatchId;
                }
            }

            public static class NudgePlayer
            {
                public const string key = Backend.Contracts.Scripts.ScriptKeys.NudgePlayer;

                public static class Parameters
                {
                    public const string ToChilliConnectId = Backend.Contracts.Scripts.ScriptKeys.ToChilliConnectId;
                }
            }

            public static class SendFriendRequest
            {
                public const string key = Backend.Contracts.Scripts.ScriptKeys.SendFriendRequest;

                public static class Parameters
                {
                    public const string FriendChilliConnectId = Backend.Contracts.Scripts.ScriptKeys.FriendChilliConnectId;
                    public const string MyChilliConnectId = Backend.Contracts.Scripts.ScriptKeys.MyChilliConnectId;
                }
            }

            /// <summary>
            /// The two player ids use the same contract constants as SendFriendRequest, so changing
            /// either name there changes both requests. FriendLinkToken is the one parameter this
            /// script has beyond that pair.
            /// </summary>
            public static class AddFriendTwoWays
            {
                public const string key = Backend.Contracts.Scripts.ScriptKeys.AddFriendTwoWays;

                public static class Parameters
                {
                    public const string FriendChilliConnectId = Backend.Contracts.Scripts.ScriptKeys.FriendChilliConnectId;
                    public const string MyChilliConnectId = Backend.Contracts.Scripts.ScriptKeys.MyChilliConnectId;
                    public const string FriendLinkToken = Backend.Contracts.Scripts.ScriptKeys.FriendLinkToken;
                }
            }
        }
    }

    public static class Facebook
    {
        public static class Permissions
        {
            /// <summary>
            /// Facebook's own name for the permission, which must be spelled exactly as Facebook
            /// defines it.
            /// </summary>
            public const string Friends = "user_friends";
        }
    }

    public static class AdConstants
    {
        public static class Placements
        {
            /// <summary>
            /// NotSet is 0 so that a field nobody assigned reads as no placement.
            /// GetInterstialPlacement falls back to it as well: DailyCup gives interstitialDailyCup
            /// (6), HeadToHead and PlayAFriend share interstitialHeadToHead (2), and a mode without
            /// an arm gives NotSet (0) instead of throwing. A new game mode therefore gets no
            /// placement until it is given an arm.
            /// </summary>
            public enum Interstitals
            {
                NotSet = 0,
                testing = 1,
                interstitialHeadToHead = 2,
                interstitialMatchOfTheDay = 3,
                interstitialSinglePlayer = 4,
                interstitialPassAndPlay = 5,
                interstitialDailyCup = 6,
                interstitialKingOfTheWorld = 7,
            }

            /// <summary>
            /// Numbered apart from the interstitials: 2 is shopFreeCoins here but
            /// interstitialHeadToHead there, so a bare number means nothing without its enum.
            /// </summary>
            public enum RewardedVideo
            {
                NotSet = 0,
                rewardedVideoTest = 1,
                shopFreeCoins = 2,
            }

            public enum Banners
            {
                NotSet = 0,
                bannerTest = 1,
                bannerMainMenu = 2,
            }

            /// <summary>The interstitial placement of a game mode; no mode maps to the single-player placement.</summary>
            public static Interstitals GetInterstialPlacement(RiziVariGame.GameMode mode) => mode switch
            {
                RiziVariGame.GameMode.HeadToHead or RiziVariGame.GameMode.PlayAFriend => Interstitals.interstitialHeadToHead,
                RiziVariGame.GameMode.PassAndPlay => Interstitals.interstitialPassAndPlay,
                RiziVariGame.GameMode.MatchOfTheDay => Interstitals.interstitialMatchOfTheDay,
                RiziVariGame.GameMode.DailyCup => Interstitals.interstitialDailyCup,
                RiziVariGame.GameMode.KingOfTheWorld => Interstitals.interstitialKingOfTheWorld,
                _ => Interstitals.NotSet,
            };
        }
    }

    /// <summary>
    /// A Vector3 cannot be a const, hence static readonly. Down is negative Y: at 50 units per
    /// second squared, a body falling from rest for half a second reaches 25 units per second and
    /// has dropped 6.25 units.
    /// </summary>
    public static class Physics
    {
        /// <summary>Gravity of a hole unless a keyframe carries another, in world units per second squared.</summary>
        public static readonly Vector3 DefaultGravity = new(0f, -50f, 0f);
    }

    public static class RiziVariRules
    {
        public const int StrokeLimit = 8;
    }

    public static class Tags
    {
        public const string IncludeInLevelBounds = "IncludeInLevelBounds";
    }

    /// <summary>Layer names; where each sits is in <see cref="LayerManager.Table"/>.</summary>
    public static class Layers
    {
        /// <summary>
        /// A name here has no number until LayerManager.Table lists it and DefineLayers has run, so
        /// a new layer needs a row there too. The order of these lines says nothing about the
        /// numbers: UI comes second but sits at 5, while TransparentFX sits at 1.
        /// </summary>
        public const string Default = "Default";
        public const string UI = "UI";
        public const string Disabled = "Disabled";
        public const string Green = "Green";
        public const string AlwaysOnTop = "AlwaysOnTop";
        public const string StartPad = "StartPad";
        public const string TransparentFX = "TransparentFX";
        public const string Triggers = "Triggers";

        // Hole scenes' own: surfaces the ball treats apart, walls and the ball itself.
        public const string Sand = "Sand";
        /// <summary>
        /// Sand, Water, Wall and Ball take 13 to 16 in the table. LayerManager keeps no cached
        /// property for them, nor for Green, so their numbers have to be looked up by name.
        /// </summary>
        public const string Water = "Water";
        public const string Wall = "Wall";
        public const string Ball = "Ball";
    }

    public static class Notifications
    {
        /// <summary>The notification channels the device registers; the backend's pushes name the same ones.</summary>
        public static class Channels
        {
            public const string NewTurn = Backend.Contracts.Push.PushServices.NewTurnChannel;
            public const string General = Backend.Contracts.Push.PushServices.GeneralChannel;
        }

        /// <summary>
        /// The ids must stay distinct, as a notification is addressed by its number. The two
        /// reminders for unfinished turns have 3 and 4, so one can be replaced or cancelled without
        /// touching the other.
        /// </summary>
        public static class NotificationIds
        {
            public const int PromptInactiveUser = 1;
            public const int TestEnabled = 2;
            public const int TurnsIncompleteReminder1 = 3;
            public const int TurnsIncompleteReminder2 = 4;
            public const int RestartApp = 5;
        }
    }

    public static class DeepLinks
    {
        public static class Actions
        {
            /// <summary>
            /// These words travel inside links, so a link shared before a rename still carries the
            /// old one.
            /// </summary>
            public const string JoinMatch = "joinmatch";
            public const string StartMatch = "startmatch";
            public const string AddFriend = "addfriend";
        }

        public static class StartMatchValues
        {
            public const string LocalPassAndPlay = "passandplay";
            public const string CasualvsGame = "casualvsgame";
            public const string ChallengeFriend = "challengefriend";
        }

        public static class Parameters
        {
            public const string Player = "player";
        }

        /// <summary>Deployment settings: the local stand-ins answer on these addresses.</summary>
        public static class Urls
        {
            public const string landingPage = "https://play.rizivari.example/link";
            public const string deepLink = "rizivari://link";
            /// <summary>
            /// Host only, behind Apple's applinks prefix, with no scheme or path. It has to match
            /// the host of landingPage, or iOS opens that page in the browser instead of the app.
            /// </summary>
            public static readonly IReadOnlyList<string> appleAssociatedDomains = ["applinks:play.rizivari.example"];
        }
    }

    /// <summary>Deployment settings: pages opened from the game.</summary>
    public static class URLs
    {
        public const string riziVariUrl = "https://rizivari.example/golf";
        public const string quillbeckUrl = "https://rizivari.example";
        public const string privacyPolicyUrl = "https://rizivari.example/privacy";
        public const string termsOfUseUrl = "https://rizivari.example/terms";
        public const string riziVariComingSoonUrl = "https://rizivari.example/golf/coming-soon";
        public const string riziVariForumUrl = "https://forum.rizivari.example";
        /// <summary>
        /// The digits after "id" repeat IOSAppId by hand, so the two must be changed together.
        /// </summary>
        public const string iOSStorePage = "https://apps.example/app/id1000000000";
        /// <summary>
        /// Built from bundleId at compile time, so it follows a change there. The market scheme is
        /// handled by the store app on the device, not by a browser.
        /// </summary>
        public const string androidStorePage = "market://details?id=" + AppConstants.bundleId;
        /// <summary>
        /// A bare address: opening it as a link takes a mailto prefix from the caller.
        /// </summary>
        public const string supportEmail = "support@rizivari.example";
    }

    /// <summary>Deployment settings; the game reads none of them.</summary>
    public static class AppConstants
    {
        public const string IOSAppId = "1000000000";
        public const string bundleId = "com.rizivari.golf";
        /// <summary>
        /// Spells the bundle id out instead of joining it on, so a new bundleId does not reach this
        /// name.
        /// </summary>
        public const string androidActivityName = "com.rizivari.golf.MessagingLaunchActivity";
        public const string androidPublicKey =
            "MIIBIjANBgkqhkiG9w0BAQEFAAOCAQ8AMIIBCgKCAQEAml6QF7fEqCNuY7ERTe+T+V+pMcN0YGhOpftr1mC9FZZeCOMqyYooe0hmxctVcijJ/j3kNnxUnyotHaUXugj5wxRUlKP4N6YRZZ/uImYnT7+VzAWJDTrJjdMyDgGILN9QU9cs2gBzCNejT97bMp+2Mfll4+wU5/e17pZOLBjNsfRqYT7oKAxoOeixVco1nSYK7m79YaPLtl60wDd6OF3Sx4xJuogLv9noJmnbGIksf2x8Gi8WLs3+9s2pABs0vBchhEbxZcsQ6VhUe+rBEamL7aIKgw0WDgKP+q0DAJ9djGGmvtYXTdg1qOE0v2TAaYyjs6ESYX/x092vQxtKP+69YQIDAQAB";
    }
}
