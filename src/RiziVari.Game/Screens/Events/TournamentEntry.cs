/*
 * Fills a leaderboard row from a score record and the player object looked up by the record's id.
 * Display subscribes to that player, so a later change of name or avatar redraws the row.
 * OnDisable drops both the subscription and the player, after which UpdateDisplay does nothing
 * until Display is called again.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Events;

/// <summary>One leaderboard row: avatar, name, score and rank; the local player's row is highlighted.</summary>
public sealed class TournamentEntry : Behaviour
{
    public Image? avatar;
    public Label? alias;
    public Label? score;
    public Label? rank;
    public SceneObject? localPlayerHighlight;
    public int[] rankSizes = [55, 45, 40, 35];

    private RiziVariPlayer? player;
    public TournamentScore tournamentScore;
    public string scoreStringFormat = "";

    public void Display(TournamentScore row, string scoreStringFormat)
    {
        tournamentScore = row;
        this.scoreStringFormat = scoreStringFormat;
        // A row shown again for another player must stop following the former one, or that
        // player's updates would keep redrawing it.
        if (player is not null) player.onUpdated -= OnPlayerUpdated;
        player = RiziVariPlayerManager.GetRiziVariPlayer(row.chilliConnectId);
        player.onUpdated += OnPlayerUpdated;
        UpdateDisplay();
    }

    private void OnPlayerUpdated(RiziVariPlayer _) => UpdateDisplay();

    protected override void OnDisable()
    {
        if (player is not null) player.onUpdated -= OnPlayerUpdated;
        player = null;
    }

    public void UpdateDisplay()
    {
        if (player is null) return;
        AvatarPicture.Show(player.GetAvatar() ?? RiziVariPlayerManager.GetDefaultAvatar(), avatar, null);
        if (alias.Exists()) alias!.Text = player.DisplayName;
        if (score.Exists())
            score!.Text = LocalisationManager.GetLocalisedString(scoreStringFormat, [tournamentScore.score.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture)]);
        if (rank.Exists())
        {
            var r = tournamentScore.globalRank;
            if (r < 4)
            {
                rank!.Text = LocalisationManager.GetPlaceString(r);
                rank.AutoSize = false;
                // With the default sizes, rank 1 gives 55, rank 2 gives 45 and rank 3 gives 40;
                // the clamp makes a rank of 0 or less use the first size.
                rank.FontSize = rankSizes[Math.Clamp(r, 1, 4) - 1];
            }
            else rank!.Text = r.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture);
        }
        if (localPlayerHighlight.Exists()) localPlayerHighlight!.SetActive(tournamentScore.chilliConnectId == LocalPlayer.GetPlayerId());
    }
}
