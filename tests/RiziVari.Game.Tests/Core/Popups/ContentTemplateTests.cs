/*
 * Loads the shipped templates from ContentDatabase and drives them through the real popup code, so
 * a broken template shows up as a missing part, a wrong text or a logged error. The constructor
 * loads the strings first, then builds a canvas with a PopupManager and a helper holding the
 * shipped templates. Tests that need the content's own PopupRoot or preview scene first destroy
 * that manager and helper. Buttons are clicked either directly or through simulated pointer input
 * on a HeadlessHost.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Tests.Core.Popups;

/// <summary>The shipped popup and screen templates build and work through the real popup code.</summary>
public class ContentTemplateTests : GameTest
{
    public ContentTemplateTests()
    {
        // The templates are built out of components from this assembly, so its types are
        // registered before any template is loaded.
        ComponentTypes.RegisterAssembly(typeof(UniversalPopup).Assembly);
        ContentDatabase.Clear();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("Popups");
        root.Transform.SetParent(canvas.Transform, false);
        root.AddComponent<PopupManager>();
        var helperObj = new SceneObject("Helper");
        // Kept inactive until all four templates are assigned, so that anything the helper does on
        // activation finds them in place.
        helperObj.SetActive(false);
        var helper = helperObj.AddComponent<UniversalPopupHelper>();
        helper.universalPopup = ContentDatabase.LoadTemplate("PopupUniversal").GetComponent<UniversalPopup>();
        helper.errorPopup = ContentDatabase.LoadTemplate("PopupError").GetComponent<UniversalPopup>();
        helper.universalPopupButtonBlue = ContentDatabase.LoadTemplate("PopupButtonBlue").GetComponent<UniversalPopupButton>();
        helper.universalPopupButtonGreen = ContentDatabase.LoadTemplate("PopupButtonGreen").GetComponent<UniversalPopupButton>();
        helperObj.SetActive(true);
    }

    public override void Dispose()
    {
        // The database is static, so it is emptied here as well as in the constructor to keep
        // loaded templates from reaching other tests.
        ContentDatabase.Clear();
        base.Dispose();
    }

    [Theory]
    [InlineData("PopupUniversal")]
    [InlineData("PopupError")]
    [InlineData("PopupButtonBlue")]
    [InlineData("PopupButtonGreen")]
    [InlineData("PopupCoinShop")]
    [InlineData("MenuFrame")]
    [InlineData("PopupRoot")]
    public void Template_loads(string name) => Assert.NotNull(ContentDatabase.LoadTemplate(name));

    [Fact]
    public void Error_popup_from_content_builds_with_its_parts()
    {
        var p = UniversalPopupHelper.ShowErrorPopup("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION")!;
        Frames(1);
        Assert.Equal("Oops!", p.heading!.Text);
        Assert.StartsWith("No internet connection", p.message!.Text);
        // Destroyed buttons are left out of the count; exactly one living button, the OK button,
        // must remain under the group.
        var button = Assert.Single(p.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>(), b => b.SceneObject.IsAlive);
        Assert.Equal("OK", button.text!.Text);
        Assert.False(p.loadingIndicator!.ActiveSelf);
        button.GetComponent<Button>()!.Click();
        Assert.True(p.IsDismissed);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_option_clicked_through_the_pointer_runs_its_action_also_when_the_click_is_shorter_than_a_frame(bool withinOneFrame)
    {
        // The game's own popup root: its canvas takes touches and fits the screen.
        SceneObject.DestroyImmediate(PopupManager.Instance!.SceneObject);
        SceneObject.DestroyImmediate(UniversalPopupHelper.Instance!.SceneObject);
        // The constructor's manager and helper are already gone, so the ones inside this copy are
        // those the popup uses.
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        var host = new HeadlessHost();
        var chosen = new List<string>();
        var p = UniversalPopupHelper.UniversalPopup!.Instantiate()
            .SetHeading("ID_POPUP_HEADING_SUCCESS")
            .SetButtonOption("ID_CANCEL", () => chosen.Add("cancel"))
            .SetButtonOption("ID_OK", () => chosen.Add("ok"))
            .Show();
        // Gives the popup a second of frames to appear and be laid out, since the button's screen
        // rectangle is read next.
        host.Run(60);
        var ok = p.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>().Single(b => b.SceneObject.IsAlive && b.text!.Text == "OK");
        host.Input.PointerPosition = UiRect.Of(ok.SceneObject).ScreenRect.Center;
        // The short click reports one press without the button ever being seen as held. The other
        // case holds it for one frame and lets go in the next.
        if (withinOneFrame) host.Input.ButtonPresses[0] = 1;
        else host.Run(1, (_, f) => f.ButtonsHeld[0] = true);
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
        host.Run(2);
        // Exactly one entry: the click must reach the option under the pointer, run its action
        // once and leave the cancel action alone.
        Assert.Equal(["ok"], chosen);
        Assert.True(p.IsDismissed);
    }

    [Fact]
    public void Popup_root_copy_holds_the_helper_templates()
    {
        SceneObject.DestroyImmediate(PopupManager.Instance!.SceneObject);
        SceneObject.DestroyImmediate(UniversalPopupHelper.Instance!.SceneObject);
        var root = SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        Assert.Same(root, PopupManager.Instance?.SceneObject);
        Assert.NotNull(UniversalPopupHelper.UniversalPopup);
        var p = UniversalPopupHelper.ShowLoadingPopup()!;
        // The popup must land under the new copy's transform, which shows that the manager in use
        // is the one from the content.
        Assert.Same(root.Transform, p.Transform.Parent);
    }

    [Fact]
    public void Preview_scene_brings_up_localisation_popups_and_screens()
    {
        // Cleared away so that the manager and helper found after loading can only come from the
        // scene itself.
        SceneObject.DestroyImmediate(PopupManager.Instance!.SceneObject);
        SceneObject.DestroyImmediate(UniversalPopupHelper.Instance!.SceneObject);
        ContentDatabase.Install();
        SceneManager.LoadScene("PopupPreview");
        Frames(2);
        Assert.Equal("en", LocalisationManager.GetCurrentLanguageCode());
        Assert.NotNull(PopupManager.Instance);
        Assert.NotNull(UniversalPopupHelper.ErrorPopup);
        Assert.True(UniversalPopupHelper.ShowSuccessPopup("ID_OK")!.IsCurrentPopup());
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Coin_shop_closes_from_its_dismiss_button()
    {
        var shop = ContentDatabase.LoadTemplate("PopupCoinShop").GetComponent<SimplePopup>()!.Instantiate();
        shop.Show();
        Frames(1);
        // The click goes through the Button beside the DismissButton, so the template's wiring
        // from click to dismissal is tested as well.
        shop.GetComponentInChildren<DismissButton>()!.GetComponent<Button>()!.Click();
        Assert.True(shop.IsDismissed);
    }
}
