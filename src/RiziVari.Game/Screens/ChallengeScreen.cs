/*
 * Presents a match and passes the player's choice back to whoever opened the screen. Display fills
 * in the banners, world, players and texts and stores the two callbacks, which the buttons later
 * invoke through OnContinue and OnDecline. Disabling the screen drops both callbacks, so Display
 * has to be called again before the buttons do anything.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Screens.Friends;

namespace RiziVari.Game.Screens;

/// <summary>A match before the local player's first turn: the two players, the world, start and decline.</summary>
public sealed class ChallengeScreen : Menu
{
    public SceneObject? headToHeadBanner;
    public SceneObject? matchOfTheDayBanner;
    public PlayerBadge? player1;
    public PlayerBadge? player2;
    public AddFriendButton? friendButton1;
    public AddFriendButton? friendButton2;
    public SceneObject? declineButton;
    public WorldCard? worldCard;
    public Label? continueText;
    public Button? continueButton;
    public SceneObject? status;
    public Label? statusText;

    private Action? continueAction;
    private Action? declineAction;

    protected override void Awake()
    {
        // The listeners are added once and look up the stored action at each tap, so a later
        // Display can change what a button does without touching them.
        continueButton?.OnClick.AddListener(OnContinue);
        declineButton?.GetComponent<Button>()?.OnClick.AddListener(OnDecline);
    }

    public void Display(RiziVariGame game, Action? onContinue, Action? onDecline, string statusString, string alternateContinueString)
    {
        TransitionToMenu(MenuStackOptions.Pop);
        if (headToHeadBanner.Exists()) headToHeadBanner!.SetActive(game.gameMode == RiziVariGame.GameMode.HeadToHead);
        if (matchOfTheDayBanner.Exists()) matchOfTheDayBanner!.SetActive(game.gameMode == RiziVariGame.GameMode.MatchOfTheDay);
        worldCard?.Show(CourseManager.GetWorldInfo(game.world));
        continueAction = onContinue;
        declineAction = onDecline;
        if (game.playerIds.Count > 0) player1?.Show(game.playerIds[0]);
        if (game.playerIds.Count > 0 && friendButton1.Exists()) friendButton1!.Initialise(game.playerIds[0]);
        if (player2.Exists())
        {
            // A match may have just one player so far. The second badge and its friend button are
            // then hidden, and a later Display with two ids brings the badge back.
            player2!.SceneObject.SetActive(game.playerIds.Count > 1);
            if (game.playerIds.Count > 1) player2.Show(game.playerIds[1]);
        }
        if (friendButton2.Exists())
        {
            if (game.playerIds.Count > 1) friendButton2!.Initialise(game.playerIds[1]);
            else friendButton2!.Hide();
        }
        // A null decline callback means declining is not offered, so the button is hidden instead
        // of left without effect.
        if (declineButton.Exists()) declineButton!.SetActive(onDecline is not null);
        var alternate = string.IsNullOrEmpty(alternateContinueString) ? "" : LocalisationManager.GetLocalisedString(alternateContinueString);
        // The fallback depends on the localised text, not on the key: a missing key, or one whose
        // translation is empty, gives the standard start label.
        if (continueText.Exists()) continueText!.Text = alternate.Length > 0 ? alternate : LocalisationManager.GetLocalisedString("ID_START_MATCH");
        var statusLine = string.IsNullOrEmpty(statusString) ? "" : LocalisationManager.GetLocalisedString(statusString);
        if (statusText.Exists()) statusText!.Text = statusLine;
        // The status panel is hidden along with its empty text, so no blank box remains on screen.
        if (status.Exists()) status!.SetActive(statusLine.Length > 0);
    }

    public void OnContinue() => continueAction?.Invoke();

    public void OnDecline() => declineAction?.Invoke();

    protected override void OnDisable()
    {
        // Clearing the actions keeps a late tap from acting on a match that is no longer shown,
        // and lets go of whatever the callbacks hold.
        continueAction = null;
        declineAction = null;
    }
}
