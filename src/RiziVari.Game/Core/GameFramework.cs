using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Messaging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Core;

/// <summary>What the game sets up once at start, before the first scene loads.</summary>
public static class GameFramework
{
    public static void Initialise()
    {
        LayerManager.DefineLayers();
        NamedEventManager.EnsureDefined();
        // The login relays must be attached before any start-up handler listens for logins.
        LocalPlayer.Initialise();
        LoadSaveManager.Initialise();
        StatTrackingHelper.Initialize();
        GoalManager.BindCloudData();
        // Nothing is collected before the privacy record allows it.
        AnalyticsManager.InitStepOne();
        DataCollectionHelper.InitStepOne();
        FriendsManager.BindCloudData();
    }
}
