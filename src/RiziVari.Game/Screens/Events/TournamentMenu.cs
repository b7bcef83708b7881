/*
 * Runs the leaderboard screen of the event passed to Show, which binds the event, instantiates the
 * definition's decorations, pushes the menu and builds the list. While the event is bound, its
 * score updates run RepopulateEntries again; OnDisable unbinds it. Each tier heading in the list
 * can have a pinned copy outside it, kept at the same index of a second list. After a rebuild
 * LateFrame first scrolls to the local player's row, then decides which pinned copy is visible.
 */
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Events;

/// <summary>
/// The leaderboard screen of one event: banner, prize-tier headings, one row per cached leaderboard
/// row with dividers where ranks jump, the total line and the entry button. Rebuilt whole on every
/// scores update of the shown event.
/// </summary>
public sealed class TournamentMenu : Behaviour
{
    public const string EntryFeeFunction = "FUNCTION_TOURNAMENT_MENU_ENTRY_FEE_TEXT";
    public static string scoreFormat = "#,##0";

    public Transform? bannerParent;
    public Transform? totalScoresParent;
    public Transform? scrollerBackgroundParent;
    public ScrollView? scrollRect;
    public VerticalLayout? listContent;
    public UiRect? listContentRect;
    public Menu? menu;
    public SceneObject? entryButton;
    public Label? totalPlayerDisplayText;
    public Label? entryFeeText;
    /// <summary>Shown in the list's place while the board has no scores, so the panel is not left blank.</summary>
    public SceneObject? emptyBoard;

    public Tournament? tournament;
    public TournamentDefinition? tournamentDefinition;
    public int firstUpdateAfterPopulation;
    public readonly List<TournamentHeaderEntry> tournamentHeadings = new();
    public readonly List<TournamentHeaderEntry> tournamentHeadingOverlays = new();
    /// <summary>
    /// Null when the board has no row for the local player; FocusOnPlayerEntry then leaves the
    /// scroll position alone.
    /// </summary>
    public UiRect? localEntry;

    public TournamentPrizeTier[] Tiers => tournamentDefinition?.tournamentPrizeTiers ?? [];

    protected override void Awake()
    {
        if (totalPlayerDisplayText.Exists()) totalPlayerDisplayText!.Text = "";
        ClearEntries();
        LocalisationManager.RegisterLocalisationFunction(EntryFeeFunction, GetEntryFeeText);
        if (entryButton?.GetComponent<Button>() is { } b) b.OnClick.AddListener(OnEnterTournament);
    }

    protected override void OnDisable() => ClearTournament();

    public void Show(TournamentDefinition definition)
    {
        // Must come before the field is overwritten: the former event would otherwise keep its
        // handler, with no reference left here to remove it.
        ClearTournament();
        tournamentDefinition = definition;
        tournament = Tournament.GetTournament(definition);
        // Subscribed before UpdateScores is called, so an update raised during that call already
        // reaches the list.
        if (tournament is not null) tournament.onTournamentScoresUpdated += RepopulateEntries;
        tournament?.UpdateScores(false);
        if (entryButton.Exists()) entryButton!.SetActive(definition.entryType == TournamentDefinition.TournamentEntryType.Active);
        Replace(bannerParent, definition.bannerTemplate);
        var total = Replace(totalScoresParent, definition.totalScoresTemplate);
        // The total line lives inside the new decoration, so the label is looked up again for
        // RepopulateEntries to write to. If nothing was instantiated the former reference stays,
        // and the Exists check there covers a destroyed label.
        if (total is not null) totalPlayerDisplayText = total.GetComponentInChildren<Label>(true);
        Replace(scrollerBackgroundParent, definition.scrollerBackgroundTemplate);
        menu?.TransitionToMenu(MenuStackOptions.Push);
        // The screen may have been inactive when the update above arrived.
        if (tournament is not null) tournament.onTournamentScoresUpdated -= RepopulateEntries;
        // Together with the removal just above, this leaves a single subscription, so one update
        // rebuilds the list once and not twice.
        if (tournament is not null) tournament.onTournamentScoresUpdated += RepopulateEntries;
        RepopulateEntries();
    }

    /// <summary>
    /// A null parent changes nothing and gives null; a null template still empties the parent, so
    /// decorations of the previous event do not linger.
    /// </summary>
    private static SceneObject? Replace(Transform? parent, SceneObject? template)
    {
        if (parent is null) return null;
        DestroyChildren(parent);
        return template is null ? null : SceneObject.Instantiate(template, parent);
    }

    private static void DestroyChildren(Transform parent)
    {
        // Goes backwards so that removing a child does not shift the indexes still to be visited.
        for (var i = parent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(parent.GetChild(i).SceneObject);
    }

    public void OnEnterTournament() => tournament?.OnEnterTournament();

    /// <summary>
    /// Also registered with the localisation manager, so it can be asked while no event is bound;
    /// the text is then empty.
    /// </summary>
    public string GetEntryFeeText() => tournament?.GetEntryFeeText() ?? "";

    /// <summary>
    /// Releases the event only. The definition and the rows already built stay until the next Show
    /// or rebuild.
    /// </summary>
    public void ClearTournament()
    {
        if (tournament is null) return;
        tournament.onTournamentScoresUpdated -= RepopulateEntries;
        tournament = null;
    }

    public void ClearEntries()
    {
        if (listContent.Exists()) DestroyChildren(listContent!.SceneObject.Transform);
        ClearHeaders();
    }

    /// <summary>
    /// The pinned copies sit under the list's parent, so emptying the list does not reach them. The
    /// Exists checks pass over headings that went with the list's children. Both lists are emptied
    /// together to keep their indexes matched.
    /// </summary>
    public void ClearHeaders()
    {
        foreach (var h in tournamentHeadings)
            if (h.Exists()) SceneObject.DestroyImmediate(h.SceneObject);
        foreach (var h in tournamentHeadingOverlays)
            if (h.Exists()) SceneObject.DestroyImmediate(h.SceneObject);
        tournamentHeadings.Clear();
        tournamentHeadingOverlays.Clear();
    }

    /// <summary>
    /// Relies on rows and tiers both being in ascending rank order, since the gap test looks only
    /// at the previous row and the tier index only moves forward.
    /// </summary>
    public void RepopulateEntries()
    {
        ClearEntries();
        localEntry = null;
        var definition = tournamentDefinition;
        if (definition is null || !listContent.Exists()) return;
        var parent = listContent!.SceneObject.Transform;
        var tiers = Tiers;
        var t = 0;
        // The first heading is made before any row is read, so it appears on an empty board too.
        if (tiers.Length > 0) CreateHeader(tiers[0]);
        var rows = tournament?.GetScores() ?? [];
        for (var k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            // Ranks 5 and 9 get a divider because 5 + 1 is below 9; ranks 5 and 6, or two tied at
            // 5, do not.
            if (k > 0 && rows[k - 1].globalRank + 1 < row.globalRank && definition.scoreGapDividerTemplate is { } divider)
                SceneObject.Instantiate(divider, parent);
            // A tier's rank is the last one it covers: with tiers 1 and 10, a row ranked 2 is past
            // the first and opens the second heading. The last tier is never stepped past, so rows
            // beyond its rank stay under it.
            if (tiers.Length > 0 && tiers[t].rank < row.globalRank && t < tiers.Length - 1)
            {
                t++;
                CreateHeader(tiers[t]);
            }
            if (definition.tournamentEntryTemplate is not { } template) continue;
            var copy = SceneObject.Instantiate(template, parent);
            copy.GetComponent<TournamentEntry>()?.Display(row, definition.scoreStringId);
            if (row.chilliConnectId == LocalPlayer.GetPlayerId()) localEntry = UiRect.Of(copy);
        }
        if (totalPlayerDisplayText.Exists())
        {
            var total = tournament?.TotalScores ?? 0;
            // Loading takes precedence over the count, so a refresh is not reported as an event
            // without scores. With no bound event the total is 0 and the text says there are none.
            totalPlayerDisplayText!.Text = tournament is { RefreshingScores: true }
                ? LocalisationManager.GetLocalisedString("ID_EVENT_LOADING_SCORES")
                : total < 1
                    ? LocalisationManager.GetLocalisedString("ID_EVENT_NO_SCORES")
                    : LocalisationManager.GetLocalisedString("ID_EVENT_TOTAL_SCORES", [total.ToStringLookup(scoreFormat)]);
        }
        if (entryFeeText.Exists()) entryFeeText!.Text = LocalisationManager.GetLocalisedString("ID_EVENT_ENTER", [GetEntryFeeText()]);
        // An empty list during a refresh may only mean that scores have yet to arrive, so the
        // notice waits until it ends.
        if (emptyBoard.Exists()) emptyBoard!.SetActive(rows.Count == 0 && tournament is not { RefreshingScores: true });
        firstUpdateAfterPopulation = Time.FrameCount;
    }

    /// <summary>
    /// Puts one heading among the rows, where it scrolls, and a hidden copy in the list's parent,
    /// where it can stay at the top edge. Uses tournamentDefinition, which has to be set first.
    /// </summary>
    public void CreateHeader(TournamentPrizeTier tier)
    {
        if (tournamentDefinition?.tournamentHeaderTemplate is not { } template || !listContent.Exists()) return;
        var copy = SceneObject.Instantiate(template, listContent!.SceneObject.Transform);
        if (copy.GetComponent<TournamentHeaderEntry>() is not { } heading) return;
        tournamentHeadings.Add(heading);
        SetHeaderText(heading, tier);
        if (listContent.SceneObject.Transform.Parent is not { } view) return;
        // The check on the first copy has shown that this template carries the component, hence no
        // second null test.
        var pinned = SceneObject.Instantiate(template, view).GetComponent<TournamentHeaderEntry>()!;
        tournamentHeadingOverlays.Add(pinned);
        SetHeaderText(pinned, tier);
        SetTransformOfOverlayHeader(pinned);
        pinned.SceneObject.SetActive(false);
    }

    /// <summary>The pinned copy of a heading: full width along the top edge of the view, outside the layout.</summary>
    public static void SetTransformOfOverlayHeader(TournamentHeaderEntry overlay)
    {
        var obj = overlay.SceneObject;
        (obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>()).IgnoreLayout = true;
        var rect = UiRect.Of(obj);
        rect.AnchorMin = new System.Numerics.Vector2(0, 1);
        rect.AnchorMax = new System.Numerics.Vector2(1, 1);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        // With the anchors at both side edges, a width delta of 0 means exactly the view's width;
        // the template's height is kept.
        rect.SizeDelta = new System.Numerics.Vector2(0, rect.SizeDelta.Y);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>Pins the copy of the last heading that has scrolled above the top of the view.</summary>
    public void UpdateHeadingOverlays()
    {
        foreach (var o in tournamentHeadingOverlays)
            if (o.Exists()) o.SceneObject.SetActive(false);
        if (!listContent.Exists() || listContent!.SceneObject.Transform.Parent is not { } view) return;
        var top = UiRect.Of(view.SceneObject).ScreenRect.YMax;
        // Searches from the last heading back and stops at the first that has passed the edge.
        // With headings 0 and 1 scrolled off and 2 still in view, copy 1 is shown, the tier of the
        // rows now at the top.
        for (var i = Math.Min(tournamentHeadings.Count, tournamentHeadingOverlays.Count) - 1; i >= 0; i--)
        {
            var heading = tournamentHeadings[i];
            var overlay = tournamentHeadingOverlays[i];
            if (!heading.Exists() || !overlay.Exists()) continue;
            // Screen Y grows upwards here. The half-unit margin keeps a heading that rests at the
            // edge from being covered by its own copy.
            if (UiRect.Of(heading.SceneObject).ScreenRect.YMax <= top + 0.5f) continue;
            overlay.SceneObject.SetActive(true);
            return;
        }
    }

    public void SetHeaderText(TournamentHeaderEntry heading, TournamentPrizeTier tier)
    {
        if (heading.headingText.Exists())
            heading.headingText!.Text = tier.IsParticipationTier
                ? LocalisationManager.GetLocalisedString("ID_EVENT_PARTICIPATION_HEADING")
                : LocalisationManager.GetLocalisedString("ID_EVENT_NEXT_TIER_HEADING", [tier.rank.ToStringLookup(scoreFormat)]);
        if (heading.prizeText.Exists())
            heading.prizeText!.Text = LocalisationManager.GetLocalisedString(tournamentDefinition?.prizeStringId ?? "", [tier.prize.ToStringLookup(scoreFormat)]);
    }

    protected override void LateFrame()
    {
        // After a rebuild in frame 100 this centres the row in frames 100 and 101, then stops so
        // that the user can scroll freely. It runs before the overlays are chosen because it moves
        // the list.
        if (Time.FrameCount < firstUpdateAfterPopulation + 2) FocusOnPlayerEntry();
        UpdateHeadingOverlays();
    }

    /// <summary>Centres the local player's row in the view, within the scrollable range.</summary>
    public void FocusOnPlayerEntry()
    {
        if (localEntry is null || scrollRect is null || listContentRect is null) return;
        var view = scrollRect.Viewport.Height;
        var rowTop = listContentRect.ScreenRect.YMax - localEntry.ScreenRect.YMax;
        // Row middle minus half the view: a row 900 down, 100 high, in a view of 600 gives 900 +
        // 50 - 300 = 650. If the content is 1000 high the range is 400, so the position is cut to
        // 400; content shorter than the view gives 0.
        var y = rowTop + localEntry.Height * 0.5f - view * 0.5f;
        var range = Math.Max(0, listContentRect.Height - view);
        scrollRect.ContentPosition = new System.Numerics.Vector2(scrollRect.ContentPosition.X, Math.Clamp(y, 0, range));
    }

    internal static string Format(int value) => value.ToString(scoreFormat, CultureInfo.CurrentCulture);
}
