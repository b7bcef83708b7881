/*
 * Show looks the player up by id, lets a PlayerDisplay fill the name label, then writes name,
 * initial and circle colour itself. Missing widgets are skipped.
 */
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>A player's round badge with the name's initial, and the name, in the player's colour.</summary>
public sealed class PlayerBadge : Behaviour
{
    public Label? initial;
    public Label? playerName;
    public Image? circle;

    private readonly PlayerDisplay display = new();

    public void Show(string playerId)
    {
        // Assigned before Display, which works on this label.
        display.displayName = playerName;
        var player = RiziVariPlayerManager.GetRiziVariPlayer(playerId);
        display.Display(player);
        var name = player.DisplayName;
        if (playerName.Exists()) playerName!.Text = name;
        // "anna" gives "A"; an empty name gives "?".
        if (initial.Exists()) initial!.Text = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "?";
        if (circle.Exists()) circle!.Color = ColourOf(player.Profile.publicProfile.colourIndex);
    }

    protected override void OnDestroy() => display.Release();

    private static readonly Color[] Colours =
    [
        Color.FromHex("#FF8A2BFF"), Color.FromHex("#3B9CFFFF"), Color.FromHex("#E0457BFF"), Color.FromHex("#8E5BE8FF"),
        Color.FromHex("#2DB37AFF"), Color.FromHex("#F2B705FF"),
    ];

    /// <summary>
    /// The second remainder brings negative indexes into range: with 6 colours, -1 gives -1, then
    /// 5, while 7 gives 1.
    /// </summary>
    private static Color ColourOf(int index) => Colours[((index % Colours.Length) + Colours.Length) % Colours.Length];
}
