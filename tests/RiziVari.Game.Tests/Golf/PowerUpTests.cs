/*
 * Plays turns through a headless host and checks what power-ups, coins and a sunk ball do to the
 * wallet, the HUD and the score pop-up. PlaceBall brings the game to a ball at rest in an open
 * turn; tests then click buttons found by Hud or play a stroke with Drag. The two tests of sinking
 * load their own scene and putt the ball directly. Frames pass only through the host, so checks of
 * refreshed buttons or indicators follow a Run or RunUntil.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The power-up HUD of a hole opened through the hub by the test-level controller, paid from the wallet.</summary>
public class PowerUpTests : GolfTest
{
    private const string Coins = "COINS";
    /// <summary>
    /// At a sixtieth of a second a frame, a limit of 600 frames is ten seconds of play.
    /// </summary>
    private readonly HeadlessHost host = new(1.0 / 60);

    /// <summary>
    /// Inactive objects are searched too, because the indicators are looked up while they are
    /// switched off.
    /// </summary>
    private static T Hud<T>() where T : Component => SceneObject.FindFirst<T>(includeInactive: true)!;

    /// <summary>
    /// Begins the level, waits for the turn, then puts the ball on the tee and lets it settle. The
    /// mulligan check comes before the spawn, when no stroke can have been played. The last frame
    /// runs after the ball has come to rest, before a test reads the HUD.
    /// </summary>
    private BallPhysics PlaceBall()
    {
        LoadHole();
        var controller = TestLevelController.Begin(TestHole);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600));
        var ball = controller.Ball!;
        Assert.False(Hud<MulliganButton>().button!.Interactable, "no stroke to undo yet");
        ball.Spawn(TeePoint);
        Assert.True(host.RunUntil(() => ball.AtRest, 300));
        host.Run(1);
        return ball;
    }

    [Fact]
    public void A_bought_power_up_is_paid_from_the_wallet_counted_applied_and_shown_and_with_too_few_coins_nothing_happens()
    {
        // At 50 coins each, 120 coins pay for two power-ups, going from 120 to 70 to 20, and leave
        // too few for a third.
        CurrencyManager.AddCurrencyUnsynced(Coins, 120);
        var ball = PlaceBall();
        Assert.True(PowerUpHUDToggle.toggle!.State, "the HUD opens when a power-up can be used");
        var chip = Hud<ChipShotButton>();
        Assert.True(chip.button!.Interactable);

        chip.button.Click();
        Assert.Equal(70, CurrencyManager.GetCurrencyQuantity(Coins));
        Assert.Equal(1, StatTracker.GetStat(StatId.PowerupActivated));
        Assert.True(TurnController.IsChipShotActive());
        Assert.True(Hud<ChipShotActivatedIndicator>().SceneObject.ActiveSelf);
        // The button's state is read after a frame, while the wallet, the statistic and the armed
        // shot must change within the click itself.
        host.Run(1);
        Assert.False(chip.button.Interactable, "a chip shot is offered once per turn");

        Hud<LongShotButton>().button!.Click();
        Assert.Equal(20, CurrencyManager.GetCurrencyQuantity(Coins));
        // A long shot works by changing the club, so the turn must now return the PowerWedge
        // settings.
        Assert.Equal(ClubSettingsOf("PowerWedge"), SceneObject.FindFirst<TurnController>()!.GetClub());

        // 20 coins do not buy a magnet: not charged, not counted, not applied.
        Hud<MagnetButton>().button!.Click();
        Assert.Equal(20, CurrencyManager.GetCurrencyQuantity(Coins));
        // The count stays at 2, the chip shot and the long shot.
        Assert.Equal(2, StatTracker.GetStat(StatId.PowerupActivated));
        Assert.False(ball.MagnetActive);
        Assert.False(Hud<MagnetActivatedIndicator>().SceneObject.ActiveSelf);
        Assert.Contains("Not enough COINS", SupportLog);
        // The shortfall opens the coin shop; closed, play goes on.
        var shop = SceneObject.FindFirst<SimplePopup>();
        Assert.NotNull(shop);
        shop!.Dismiss();
        host.Run(1);

        // The putt disarms both; their indicators go out when the shot ends.
        Drag(ball, new System.Numerics.Vector3(0, 0, -1.5f));
        Assert.False(TurnController.IsChipShotActive() || TurnController.IsLongShotActive());
        Assert.True(host.RunUntil(() => ball.AtRest, 600));
        host.Run(1);
        Assert.False(Hud<ChipShotActivatedIndicator>().SceneObject.ActiveSelf);
        Assert.False(Hud<LongShotActivatedIndicator>().SceneObject.ActiveSelf);
        Assert.Contains(KeyframeType.ChipShot, Types(ball));
    }

    [Fact]
    public void The_price_text_shows_the_power_up_price()
    {
        // The text is looked up by token, so the English strings are loaded and the helper
        // initialised before it is read.
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        PowerUpHelper.Initialise();
        Assert.Equal("Use for 50 coins", LocalisationManager.GetLocalisedString(PowerUpHelper.PriceToken));
        // With a test level set, the same sentence shows a price of 0.
        DebugRizivari.TestLevel = TestHole;
        Assert.Equal("Use for 0 coins", PowerUpHelper.GetPowerUpPrice());
    }

    [Fact]
    public void In_pass_and_play_the_HUD_opens_by_itself_only_for_a_player_whose_pool_covers_the_price()
    {
        var ball = PlaceBall();
        // A purse of 49 is one coin short of the price, the nearest value that must keep the HUD
        // shut.
        var pool = new RecordingController { gameType = RiziVariGame.GameType.PassAndPlay, purse = 49 };
        CommonController.SetCurrentController(pool);
        // Closing the HUD first means that a later open state can only come from it opening by
        // itself.
        PowerUpHUDToggle.HidePowerUps();
        host.Run(2);
        Assert.False(PowerUpHUDToggle.toggle!.State);
        Assert.True(Hud<MagnetButton>().button!.Interactable, "availability is still reported");
        // At 50 the purse just equals the price, which is enough, and one frame must open the HUD.
        pool.purse = 50;
        host.Run(1);
        Assert.True(PowerUpHUDToggle.toggle.State);
        Assert.True(ball.AtRest);
    }

    /// <summary>A drag back from the ball, towards the world offset and half a full stroke long, and a release, as a player putts.</summary>
    private void Drag(BallPhysics ball, System.Numerics.Vector3 back)
    {
        // Pointer positions are flat screen points, so the depth is dropped.
        System.Numerics.Vector2 Screen(System.Numerics.Vector3 w)
        {
            var p = CameraController.RenderCamera!.WorldToScreenPoint(w);
            return new System.Numerics.Vector2(p.X, p.Y);
        }
        var from = Screen(ball.Position);
        // Only the direction of the offset counts, as seen on the screen; its length is normalised
        // away. With a full stroke of 200 pixels, the pointer ends 100 pixels from the ball. The
        // offset must show on the screen, since a zero difference has no direction.
        var to = from + System.Numerics.Vector2.Normalize(Screen(ball.Position + back) - from) * TurnController.FullStrokeDrag(Input.ScreenHeight) / 2;
        host.Run(1, (_, f) => { f.PointerPosition = from; f.ButtonsHeld[0] = true; });
        // Six frames carry the pointer from the ball to the end point in equal parts. With i
        // counting from 0, the last fraction is 6 / 6, so the drag reaches its full length before
        // the release.
        host.Run(6, (i, f) => f.PointerPosition = System.Numerics.Vector2.Lerp(from, to, (i + 1) / 6f));
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
        // Waiting until the ball has left rest matters to callers: a wait for AtRest straight
        // after the release could succeed before the stroke began.
        Assert.True(host.RunUntil(() => !ball.AtRest, 60), "the drag played no stroke");
    }

    private static ClubSettings ClubSettingsOf(string name) => ContentDatabase.LoadAsset<ClubSettings>(name);

    [Fact]
    public void Coins_picked_up_in_play_reach_the_wallet_once_and_sinking_shows_the_score_of_the_strokes()
    {
        SceneManager.LoadScene("RiziVari_1");
        var controller = TestLevelController.Begin("RiziVari_1");
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600));
        var ball = controller.Ball!;
        // Single throws unless the hole has exactly one coin, which the totals below depend on.
        var coin = HoleStateManager.AllPickupTokens.Single();
        ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new System.Numerics.Vector3(0, HoleRun.TeeHeight, 0));
        Assert.True(host.RunUntil(() => ball.AtRest, 300));
        // The first world's first hole in one straight putt, through its coin.
        ball.Putt(new System.Numerics.Vector3(0, 0, 18));
        Assert.True(host.RunUntil(() => controller.CurrentTurn!.Complete, 1200), string.Join(", ", controller.CurrentTurn!.keyframes));
        Assert.True(coin.Collected, "the putt rolls through the coin");
        // The extra pickup must credit nothing, so the wallet holds the coin's worth once. The
        // same amount is still waiting to be synced.
        coin.Pickup();
        Assert.Equal(coin.bonusCoins, CurrencyManager.GetCurrencyQuantity(Coins));
        Assert.Equal(coin.bonusCoins, CurrencyManager.GetUnsyncedCurrencyQuantity(Coins));

        // Templates and inactive copies are left out, so only a pop-up on show is counted.
        var shown = SceneObject.FindAll<BallSunkScore>().Where(p => p.SceneObject.ActiveInHierarchy && !p.SceneObject.IsTemplate).ToList();
        Assert.Single(shown);
        // One stroke was played, so both the score text and the chosen pop-up must be those for a
        // single stroke.
        Assert.Equal("10000", shown[0].scoreText!.Text);
        Assert.Equal("Sunk Score 1", shown[0].SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.True(ball.EnterHoleEffectLength > 0);
    }

    [Fact]
    public void Over_a_session_of_thirty_holes_the_sunk_score_pop_up_is_one_pooled_copy_handed_back_after_each_hole()
    {
        // Each pass loads the scene again, so the pool manager has to outlive the loads for its
        // counts to run on over all thirty holes.
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/ObjectPoolManager")).KeepAcrossSceneLoads();
        var template = ContentDatabase.LoadTemplate("Pickups/SunkScore1");
        var allocated = new List<int>();
        for (var hole = 0; hole < 30; hole++)
        {
            SceneManager.LoadScene("RiziVari_1");
            var controller = TestLevelController.Begin("RiziVari_1");
            Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600));
            var ball = controller.Ball!;
            ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new System.Numerics.Vector3(0, HoleRun.TeeHeight, 0));
            Assert.True(host.RunUntil(() => ball.AtRest, 300));
            ball.Putt(new System.Numerics.Vector3(0, 0, 18));
            Assert.True(host.RunUntil(() => controller.CurrentTurn!.Complete, 1200), string.Join(", ", controller.CurrentTurn!.keyframes));
            Assert.Single(Shown());
            // The turn waits for the pop-up's effect; once it is over the copy is back in the pool.
            Assert.True(host.RunUntil(() => !TurnController.IsTakingTurn, 600), "the turn never ended");
            Assert.True(host.RunUntil(() => Shown().Count == 0, 10), "the pop-up outlived the turn");
            // Equal counts mean that every copy made is back in the pool, with none still lent
            // out.
            Assert.Equal(ObjectPoolManager.GetAllocatedCount(template), ObjectPoolManager.GetAvailableCount(template));
            allocated.Add(ObjectPoolManager.GetAllocatedCount(template));
        }
        // A count of 1 after every hole shows that the first hole's copy served the other
        // twenty-nine.
        Assert.All(allocated, n => Assert.Equal(1, n));

        // Idle pooled copies are found by the search but filtered out as inactive, so the count
        // falls to zero once the pop-up is handed back.
        static List<BallSunkScore> Shown() =>
            SceneObject.FindAll<BallSunkScore>(includeInactive: true).Where(p => p.SceneObject.ActiveInHierarchy && !p.SceneObject.IsTemplate).ToList();
    }
}
