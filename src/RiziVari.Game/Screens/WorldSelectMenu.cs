/*
 * Runs the world picker. A caller opens it through SelectWorld, which stores the game's mode,
 * players, available worlds and callback, then draws the menu. Stepping, picking an icon or buying
 * leads back to UpdateDisplay, which redraws the banners, card, icon strip and buttons from that
 * stored state. Play hands the selected world's course name to the callback. The callback and
 * selected index are static, so they are shared between instances and last until the engine's
 * reset hooks run.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>
/// The world picker every new game opens: steps through the worlds the game has, shows whether the
/// chosen one can be played or must be bought, and hands the chosen world's course name to the caller.
/// </summary>
public sealed class WorldSelectMenu : Menu
{
    public SceneObject? headToHeadBanner;
    public SceneObject? passAndPlayBanner;
    public SceneObject? playAFriendBanner;
    public SceneObject? headToHeadMiniBanner;
    public PlayersVsBanner? playersVsBanner;
    public WorldCard? worldCard;
    public Button? playButton;
    public Label? playButtonText;
    public Button? buyButton;
    public Label? buyButtonText;
    public Button? previousButton;
    public Button? nextButton;
    public List<Gradient> worldSelectorIcons = new();
    public List<Label> worldSelectorGlyphs = new();
    public List<Image> worldSelectorPictures = new();
    public SceneObject? ownedByTag;
    public Label? ownedByText;

    private RiziVariGame.GameMode gameMode;
    private WorldFilter availableWorlds = WorldFilter.Empty;
    private string opponentId = "";
    private List<string>? players;

    private static Action<string>? postSelectedAction;
    /// <summary>
    /// SelectWorld leaves this alone, so the picker reopens on the world chosen last.
    /// </summary>
    private static int selectedIndex;

    static WorldSelectMenu() => Engine.ResetHooks += () =>
    {
        postSelectedAction = null;
        selectedIndex = 0;
    };

    public static int SelectedIndex => selectedIndex;

    protected override void Awake()
    {
        playButton?.OnClick.AddListener(OnPlay);
        buyButton?.OnClick.AddListener(OnBuy);
        previousButton?.OnClick.AddListener(SelectPrevious);
        nextButton?.OnClick.AddListener(SelectNext);
        // Each icon of the strip picks the world it shows.
        for (var i = 0; i < worldSelectorIcons.Count; i++)
        {
            // A for loop has one variable that all its lambdas would share, so each listener
            // captures its own copy. Without it every icon would pass the final value of i.
            var position = i;
            if (worldSelectorIcons[i].Exists() && worldSelectorIcons[i].GetComponent<Button>() is { } icon) icon.OnClick.AddListener(() => SelectIcon(position));
        }
    }

    public void SelectWorld(Action<string> selectedAction, string playText, RiziVariGame.GameMode mode, WorldFilter available, List<string>? gamePlayers)
    {
        gameMode = mode;
        postSelectedAction = selectedAction;
        TransitionToMenu(MenuStackOptions.Push);
        if (playButtonText.Exists()) playButtonText!.Text = LocalisationManager.GetLocalisedString(playText);
        players = gamePlayers;
        availableWorlds = available;
        // An empty id means no opponent is known, and UpdateDisplay then skips the shared-world
        // check.
        opponentId = gamePlayers is null ? "" : GameAndMatchPlayerHelper.GetBestOpponentPlayerId(gamePlayers);
        // Drawing comes last because it reads the mode, players, filter and opponent set above.
        UpdateDisplay();
    }

    /// <summary>The worlds on offer: those whose hole scenes the game holds.</summary>
    private static List<WorldInfo> Worlds => CourseManager.GetPresentWorlds();

    /// <summary>
    /// Clamping keeps a remembered index usable when the list has become shorter: index 6 with four
    /// worlds gives the world at 3. Null means there are no worlds at all.
    /// </summary>
    public WorldInfo? SelectedWorld => Worlds.Count == 0 ? null : Worlds[Math.Clamp(selectedIndex, 0, Worlds.Count - 1)];

    public void SelectNext() => Step(1);

    public void SelectPrevious() => Step(-1);

    /// <summary>Selects the world shown by the strip's icon at that position (the middle one is the selected world).</summary>
    public void SelectIcon(int position) => Step(position - worldSelectorIcons.Count / 2);

    private void Step(int by)
    {
        var count = Worlds.Count;
        if (count == 0) return;
        // C#'s remainder keeps the sign of the left operand, so count is added before the second
        // remainder. With five worlds, stepping back from 0 gives -1, then 4, the last world.
        selectedIndex = ((selectedIndex + by) % count + count) % count;
        UpdateDisplay();
    }

    public void OnPlay()
    {
        if (SelectedWorld is { } world) postSelectedAction?.Invoke(world.worldCourseName);
    }

    /// <summary>Buys the shown world; once the backend grants it, the picker offers it to play.</summary>
    public void OnBuy()
    {
        // UpdateDisplay goes along as the callback, so ownership is evaluated again and Buy can
        // give way to Play.
        if (SelectedWorld is { } world) PurchaseProcess.StartPurchase(world.purchaseKey, UpdateDisplay);
    }

    /// <summary>
    /// Any one of three grounds is enough: the caller's filter holds the world, it is unlocked, or
    /// it has no purchase key and so cannot be bought.
    /// </summary>
    public bool IsPlayable(WorldInfo world) =>
        availableWorlds.Contains(world.worldId) || WorldInfoHelper.IsUnlocked(world) || string.IsNullOrEmpty(world.purchaseKey);

    /// <summary>
    /// The tutorial's new game shows only the small head-to-head banner; a game with its players named
    /// shows them (under the small banner when head to head); any other shows the banner of its mode.
    /// </summary>
    private void ShowBanners()
    {
        // The menu is reused for different modes, so all banners are hidden first; otherwise one
        // from an earlier game could stay visible beside the new one.
        foreach (var banner in new[] { headToHeadBanner, passAndPlayBanner, playAFriendBanner, headToHeadMiniBanner, playersVsBanner?.SceneObject })
            if (banner.Exists()) banner!.SetActive(false);
        if (TutorialFlowController.activeTutorial == TutorialId.StartNewGame)
        {
            headToHeadMiniBanner?.SetActive(true);
            return;
        }
        // Two ids are needed because the versus banner shows players[0] and players[1]; further
        // players are not displayed. A shorter or missing list falls through to the mode's own
        // banner.
        if (players is { Count: > 1 })
        {
            if (gameMode == RiziVariGame.GameMode.HeadToHead) headToHeadMiniBanner?.SetActive(true);
            if (playersVsBanner.Exists())
            {
                playersVsBanner!.SceneObject.SetActive(true);
                playersVsBanner.Display(RiziVariPlayerManager.GetRiziVariPlayer(players[0]), RiziVariPlayerManager.GetRiziVariPlayer(players[1]));
            }
            return;
        }
        // A mode not listed here leaves every banner hidden.
        var shown = gameMode switch
        {
            RiziVariGame.GameMode.HeadToHead => headToHeadBanner,
            RiziVariGame.GameMode.PassAndPlay => passAndPlayBanner,
            RiziVariGame.GameMode.PlayAFriend => playAFriendBanner,
            _ => null,
        };
        shown?.SetActive(true);
    }

    private void UpdateDisplay()
    {
        // With no world to show, the display stays exactly as it was, banners included.
        if (SelectedWorld is not { } world) return;
        ShowBanners();
        worldCard?.Show(world);
        var worlds = Worlds;
        var n = worldSelectorIcons.Count;
        // Places the selected world on the middle icon. With five icons, seven worlds and index 1,
        // first is -1 and becomes 6, so the icons show worlds 6, 0, 1, 2 and 3.
        var first = selectedIndex - n / 2;
        if (first < 0) first += worlds.Count;
        for (var i = 0; i < n; i++)
        {
            var shown = worlds.Count > 0 ? worlds[(first + i) % worlds.Count] : CourseManager.GetWorldInfo(-1);
            if (shown is null || !worldSelectorIcons[i].Exists()) continue;
            worldSelectorIcons[i].ColorA = shown.uiColor1;
            worldSelectorIcons[i].ColorB = shown.uiColor2;
            WorldCard.ShowEmblem(shown, i < worldSelectorPictures.Count ? worldSelectorPictures[i] : null,
                i < worldSelectorGlyphs.Count ? worldSelectorGlyphs[i] : null);
        }
        // The empty-id test comes first so that no filter is generated when there is no opponent.
        var shared = !string.IsNullOrEmpty(opponentId) && WorldFilterHelper.GenerateUniqueWorldsWorldFilter(opponentId).Contains(world.worldId);
        if (ownedByTag.Exists()) ownedByTag!.SetActive(shared);
        if (shared && ownedByText.Exists())
            ownedByText!.Text = LocalisationManager.GetLocalisedString("ID_WORLD_SHARED_BY", [RiziVariPlayerManager.GetRiziVariPlayer(opponentId).DisplayName]);
        // One result drives both buttons in opposite directions, so Play and Buy are not offered
        // together.
        var playable = IsPlayable(world);
        if (playButton.Exists()) playButton!.SceneObject.SetActive(playable);
        if (buyButton.Exists()) buyButton!.SceneObject.SetActive(!playable);
        // The price is null when billing has no item for the key or the item has no price string;
        // the sign-in text then takes its place.
        if (!playable && buyButtonText.Exists())
            buyButtonText!.Text = BillingManager.GetItemByPurchaseKey(world.purchaseKey)?.localizedPriceString
                ?? LocalisationManager.GetLocalisedString("ID_SIGN_IN_GOOGLE_PLAY");
    }
}
