using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// The hole's numbers at the top of the screen: which hole of the course, its par, the strokes taken of
/// the limit, and a warning while the next stroke is the last one.
/// </summary>
public sealed class HoleInfoDisplay : Behaviour
{
    public Label? holeText;
    public Label? parText;
    public Label? strokesText;
    public SceneObject? lastStroke;
    public Color strokesColour = new(0.118f, 0.165f, 0.29f, 1);
    public Color lastStrokeColour = new(0.886f, 0.231f, 0.306f, 1);

    private (int Hole, int Holes, int Strokes, int Limit, bool LastStroke)? shown;

    /// <summary>What the display shows now, for the turn in play.</summary>
    public (int Hole, int Holes, int Strokes, int Limit, bool LastStroke) Figures
    {
        get
        {
            var turn = TurnController.CurrentTurn;
            var hole = turn is null ? 0 : turn.holeIndex + 1;
            var holes = turn?.Game?.course.Count ?? 0;
            var strokes = HoleStateManager.StrokeCount;
            // The developer test level has no limit.
            var limit = turn is null || DebugRizivari.TestLevelModeEnabled ? 0 : turn.strokeLimit;
            var sunk = TurnController.ballPhysics.Exists() && TurnController.ballPhysics!.InHole;
            return (hole, holes, strokes, limit, limit >= 1 && !sunk && strokes == limit - 1);
        }
    }

    protected override void OnEnable() => shown = null;

    protected override void Frame()
    {
        var f = Figures;
        if (shown == f) return;
        shown = f;
        if (holeText is not null) holeText.Text = f.Holes > 0 ? OutOf(f.Hole, f.Holes) : Number(f.Hole);
        if (parText is not null) parText.Text = Number(HoleStateManager.ParStrokeCount);
        if (strokesText is not null)
        {
            strokesText.Text = f.Limit > 0 ? OutOf(f.Strokes, f.Limit) : Number(f.Strokes);
            strokesText.Color = f.LastStroke ? lastStrokeColour : strokesColour;
        }
        if (lastStroke is not null && lastStroke.ActiveSelf != f.LastStroke) lastStroke.SetActive(f.LastStroke);
    }

    private static string Number(int n) => n.ToString(CultureInfo.CurrentCulture);

    private static string OutOf(int n, int of) => LocalisationManager.GetLocalisedString("ID_HUD_OUT_OF", [Number(n), Number(of)]);
}
