/*
 * Loads the shipped templates from ContentDatabase and checks their widgets in place, by raycasts,
 * colours and popup contents. The constructor registers the component types, loads the English
 * strings, and builds a canvas and a popup root; Show then puts a screen under that canvas and
 * runs frames until it can be touched. The help test reads its keys from the friends screen's
 * template and clicks a separate help button. Dispose clears the content again.
 */
using System.Numerics;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Core.Widgets;

/// <summary>The shared widgets where the shipped screens use them: touch areas, round buttons, tints, help.</summary>
public class ScreenWidgetContentTests : GameTest
{
    private readonly SceneObject canvas;

    public ScreenWidgetContentTests()
    {
        // This comes before any template is loaded, because the templates below carry components
        // from this assembly, such as AvatarSelectionButton.
        ComponentTypes.RegisterAssembly(typeof(AvatarSelectionButton).Assembly);
        // The database is static, so it is cleared here and again in Dispose to keep loaded
        // content from passing between tests.
        ContentDatabase.Clear();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        // The help test compares finished English text, so the language table must be in place
        // before any popup is opened.
        LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        canvas.AddComponent<CanvasFit>();
        // Waking this object sets PopupManager.Instance, which the popup tests use without a null
        // check.
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    private SceneObject Show(string template)
    {
        var screen = SceneObject.Instantiate(ContentDatabase.LoadTemplate(template));
        screen.Transform.SetParent(canvas.Transform, false);
        // The host runs the interface pass that orders the touch targets. A screen hides itself on its
        // first frame unless a menu manager opened it, as at launch; here it is opened by hand.
        var host = new HeadlessHost();
        host.Run(1);
        screen.SetActive(true);
        host.Run(2);
        return screen;
    }

    private static Rect ScreenRectOf(Component c) => UiRect.Of(c.SceneObject).ScreenRect;

    [Fact]
    public void Avatar_cells_take_touches_on_their_invisible_area_and_each_shine_is_a_lighter_tint_of_its_own_avatar()
    {
        var menu = Show("AvatarMenu");
        var cells = menu.GetComponentsInChildren<AvatarSelectionButton>(true).ToList();
        // The loop would pass on an empty list, and the last check compares cells[0] with
        // cells[1], so at least two cells are needed.
        Assert.True(cells.Count > 1);
        foreach (var cell in cells)
        {
            // The cell has no image of its own, so a touch beside its contents can reach it only
            // through the NonDrawingRaycastTarget expected below.
            Assert.Null(cell.GetComponent<Image>());
            // Low in the cell, beside the caption: nothing drawn there, and still the cell's touch.
            var r = ScreenRectOf(cell);
            // The point lies 6 units in from the left edge at half height.
            var hit = UiSystem.Raycast(new Vector2(r.XMin + 6, r.Center.Y));
            Assert.IsType<NonDrawingRaycastTarget>(hit);
            Assert.Same(cell.SceneObject, hit!.SceneObject);

            // Single also checks the structure: it throws if an avatar has no shine or more than
            // one.
            var shine = cell.avatar!.GetComponentsInChildren<BlendImageColour>(true).Single().GetComponent<Image>()!;
            var own = cell.avatar.Color;
            // No channel may be darker than the avatar's own; the inequality that follows rules
            // out a plain copy of the colour.
            Assert.True(shine.Color.r >= own.r && shine.Color.g >= own.g && shine.Color.b >= own.b, $"{shine.Color} over {own}");
            Assert.NotEqual(own, shine.Color);
        }
        // Equal counts show that each shine depends on its own avatar. If four avatar colours
        // shared one fixed shine, this would compare 4 with 1.
        var colours = cells.Select(c => c.avatar!.Color).Distinct().Count();
        Assert.Equal(colours, cells.Select(c => c.avatar!.GetComponentsInChildren<BlendImageColour>(true).Single().GetComponent<Image>()!.Color).Distinct().Count());

        // Avatars drawn as pictures are all white under their shine: the shine follows a cell whose colour changes.
        var tinted = cells[0].avatar!;
        var tint = tinted.GetComponentsInChildren<BlendImageColour>(true).Single();
        tinted.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        // The shine is recomputed as frames run, so one must pass after the colour is set.
        new HeadlessHost().Run(1);
        // The expected colour comes from the widget's own Blend, so this checks that the shine
        // follows its avatar, not that the formula is right.
        Assert.Equal(tint.Blend(tinted.Color, tint.blendColor), tint.GetComponent<Image>()!.Color);
        Assert.NotEqual(cells[1].avatar!.GetComponentsInChildren<BlendImageColour>(true).Single().GetComponent<Image>()!.Color, tint.GetComponent<Image>()!.Color);
    }

    [Theory]
    [InlineData("AvatarMenu")]
    [InlineData("Screens/FriendsMenu")]
    public void A_round_title_bar_button_takes_touches_on_its_disc_and_lets_its_corners_through(string template)
    {
        var screen = Show(template);
        var button = screen.GetComponentsInChildren<AlphaTestImageButton>(true).First().GetComponent<Button>()!;
        var r = ScreenRectOf(button);
        Assert.Same(button.SceneObject, UiSystem.Raycast(r.Center)!.SceneObject);
        // A point 4 units in from both edges is inside the button's rectangle but outside its
        // disc. The ray may hit something else or nothing at all, hence the null-conditional
        // access.
        var corner = UiSystem.Raycast(new Vector2(r.XMin + 4, r.YMin + 4));
        Assert.NotSame(button.SceneObject, corner?.SceneObject);
    }

    [Fact]
    public void The_friends_help_button_shows_its_heading_and_message_with_a_dismiss_button()
    {
        // The template is read without being instantiated, since only its two keys are wanted
        // here.
        var menu = ContentDatabase.LoadTemplate("Screens/FriendsMenu");
        var help = menu.GetComponentsInChildren<HelpPopupHelper>(true).Single();
        Assert.Equal(("ID_HELP_FRIENDS_HEADING", "ID_HELP_FRIENDS_MESSAGE"), (help.heading, help.message));

        var button = SceneObject.Instantiate(ContentDatabase.LoadTemplate("HelpButton"));
        button.Transform.SetParent(canvas.Transform, false);
        var helper = button.GetComponent<HelpPopupHelper>()!;
        (helper.heading, helper.message) = (help.heading, help.message);
        Frames(1);
        button.GetComponent<Button>()!.Click();
        // New popups are added as the last child of the popup root, so the last index picks the
        // one just opened.
        var popup = PopupManager.Instance!.Transform.Children[^1].SceneObject.GetComponent<UniversalPopup>()!;
        Assert.True(PopupManager.IsCurrentPopup(popup));
        Assert.Equal("Playing with friends", popup.heading!.Text);
        Assert.StartsWith("Add a friend with their player id", popup.message!.Text);
        Assert.True(popup.dismissButton!.ActiveSelf);
        Frames(1);
        // The group may still list buttons that have been destroyed, so the check is that none of
        // them is alive, not that the list is empty.
        Assert.DoesNotContain(popup.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>(), b => b.SceneObject.IsAlive);

        // Without a heading the popup shows the message alone.
        helper.heading = "";
        helper.ShowHelpPopup();
        // The first popup was not dismissed, so the last child must be read again to reach the new
        // one.
        var plain = PopupManager.Instance.Transform.Children[^1].SceneObject.GetComponent<UniversalPopup>()!;
        Assert.False(plain.heading!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_popup_root_goes_whole_as_it_wakes_and_popups_keep_to_the_first()
    {
        var first = PopupManager.Instance!.SceneObject;
        var second = SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        // No frame runs in between: the duplicate has to be gone by the time Instantiate returns.
        Assert.False(second.IsAlive);
        Assert.Single(SceneObject.FindAll<Canvas>(), c => c.SceneObject.Name.StartsWith("PopupRoot", StringComparison.Ordinal));
        // Opened after the duplicate has come and gone, this shows that the manager still points
        // at the first root.
        var popup = UniversalPopupHelper.ShowSuccessPopup("ID_OK")!;
        Assert.Same(first.Transform, popup.Transform.Parent);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
