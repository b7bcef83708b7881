/*
 * Checks the configurable popup by chaining its setup calls on a copy of a fixture template, then
 * reading the copy's parts or tapping its buttons. Each setup call hands back the popup, so texts,
 * options and callbacks can be set before Show, and texts also afterwards. Tests of the helper and
 * of the exit dialog let that code create the popup and then inspect what came up. Where time
 * matters, the test sets the length of each frame itself, as the second argument of Frames.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Tests.Core.Popups;

public class UniversalPopupTests : PopupFixture
{
    [Fact]
    public void A_fresh_copy_shows_none_of_its_parts_nor_the_template_buttons()
    {
        var p = General.Instantiate();
        Assert.False(p.heading!.SceneObject.ActiveSelf);
        Assert.Equal("", p.heading.Text);
        Assert.False(p.messageContainer!.ActiveSelf);
        Assert.False(p.dismissButton!.ActiveSelf);
        Assert.False(p.loadingIndicator!.ActiveSelf);
        Assert.Empty(Buttons(p));
        // The template's buttons no longer count as buttons of the copy at once, but the group is
        // checked for children only after a frame, when removed objects have gone.
        Frames(1);
        Assert.Equal(0, p.buttonGroup!.Transform.ChildCount);
    }

    [Fact]
    public void Ids_are_localised_and_outside_texts_shown_verbatim()
    {
        // A known id is replaced by its text, while an argument put into that text is not looked
        // up again: the bracketed id comes out as it went in.
        var p = General.Instantiate().SetHeading("ID_OK").SetMessage("ID_HELLO", ["[ID_SECRET]"]).Show();
        Assert.Equal("OK", p.heading!.Text);
        Assert.Equal("Hello [ID_SECRET]", p.message!.Text);
        Assert.True(p.messageContainer!.ActiveSelf);

        // Texts that are not ids may contain brackets that look like placeholders, for example
        // from a server; they must pass through unchanged, also when they replace the texts of a
        // popup already shown.
        p.SetMessage("Server says: [ID_SECRET] not found").SetHeading("Name [INSERT]");
        Assert.Equal("Server says: [ID_SECRET] not found", p.message.Text);
        Assert.Equal("Name [INSERT]", p.heading.Text);
    }

    [Fact]
    public void Options_run_the_action_then_dismiss_in_the_order_added()
    {
        var calls = new List<string>();
        var p = General.Instantiate()
            .SetButtonOption("ID_OK", () => calls.Add("ok:" + (UniversalPopupDismissed(calls) ? "late" : "first")))
            .SetButtonOption("Stay", () => calls.Add("stay"), autoDismiss: false)
            .SetOnDismissedCallback(() => calls.Add("dismissed"))
            .Show();
        var buttons = Buttons(p);
        Assert.Equal(["OK", "Stay"], buttons.Select(b => b.text!.Text));

        // Stay is tapped first because it keeps the popup open; OK closes it and so has to come
        // last.
        Tap(buttons[1]);
        Assert.False(p.IsDismissed);
        Tap(buttons[0]);
        Assert.True(p.IsDismissed);
        Assert.Equal(["stay", "ok:first", "dismissed"], calls);
    }

    /// <summary>
    /// Looks for the entry that the dismissed callback adds, so the answer reflects the order of
    /// the callbacks at the moment of the call.
    /// </summary>
    private static bool UniversalPopupDismissed(List<string> calls) => calls.Contains("dismissed");

    [Fact]
    public void Custom_button_templates_and_buttons_without_action()
    {
        var green = MakeButton("Green");
        // With no action and no automatic dismissal a tap has nothing to carry out, and the logged
        // error is its visible result. The label is part of the message, which tells the
        // maintainer which option is meant.
        var p = General.Instantiate().SetButtonOption("Go", null, green, autoDismiss: false).Show();
        var button = Assert.Single(Buttons(p));
        // The copied button keeps its template's name, which shows that the given template was
        // used in place of the popup's own.
        Assert.Equal("Green", button.SceneObject.Name);
        Tap(button);
        Assert.True(LoggedError("No onClick action set for button option: Go"));
    }

    [Fact]
    public void Dismiss_button_and_loading_indicator_show_whatever_the_flag()
    {
        // Calling either method shows the part, even with false, so a caller who wants it hidden
        // must leave the call out.
        var p = General.Instantiate().ShowDismissButton(false).ShowLoadingIndicator(false).Show();
        Assert.True(p.dismissButton!.ActiveInHierarchy);
        Assert.True(p.loadingIndicator!.ActiveInHierarchy);
        p.dismissButton.GetComponent<Button>()!.Click();
        Assert.True(p.IsDismissed);
    }

    [Fact]
    public void Missing_parts_are_reported_and_the_chain_goes_on()
    {
        // Bare lacks the parts these calls need. Each call logs its own message and still returns
        // the popup, so one missing part stops neither the later calls nor Show.
        var p = Bare.Instantiate().SetHeading("ID_OK").SetMessage("ID_OK").ShowDismissButton().ShowLoadingIndicator()
            .AddContent(new SceneObject("Extra")).Show();
        Assert.True(p.IsCurrentPopup());
        foreach (var text in new[]
                 {
                     "Trying to set heading when popup has no heading object.", "Trying to set message when popup has no message object.",
                     "Trying to show dismiss button when popup has no dismissButton object.",
                     "Trying to show loading indicator when popup has no loadingIndicator object.",
                     "Trying to add content when popup has no contentGroup object.",
                 })
            Assert.True(LoggedError(text), text);
    }

    [Fact]
    public void Content_keeps_its_local_pose_and_the_group_its_unit_scale()
    {
        var p = General.Instantiate();
        // A scale other than one is set first; otherwise the check for unit scale at the end would
        // pass without AddContent doing anything.
        p.contentGroup!.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        var extra = new SceneObject("Extra");
        extra.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        p.AddContent(extra);
        Assert.Same(p.contentGroup.Transform, extra.Transform.Parent);
        // The position is kept relative to the new parent, so content can be laid out before it is
        // attached.
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), extra.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, p.contentGroup.Transform.LocalScale);
    }

    [Fact]
    public void Auto_dismiss_counts_short_unscaled_frames_only()
    {
        var order = new List<string>();
        var p = General.Instantiate().SetAutoDismissDuration(2f)
            .SetOnAutoDismissedCallback(() => order.Add("auto"))
            .SetOnDismissedCallback(() => order.Add("dismiss"));
        // Ten frames of 0.5 s make 5 s, well over the 2 s limit, yet nothing happens because the
        // popup is still hidden: the countdown runs only while it is shown.
        Frames(10, 0.5);
        Assert.False(p.IsDismissed);
        p.Show();
        // With the time scale at zero only unscaled time moves on, so a countdown on game time
        // would never end.
        Time.TimeScale = 0;
        // This single frame of 3 s is longer than the whole limit and must not count, so a long
        // stall cannot close a popup unread. The next three frames add up to 1.5 s, and the fourth
        // reaches 2 s.
        Frames(1, 3.0);
        Frames(3, 0.5);
        Assert.False(p.IsDismissed);
        Frames(1, 0.5);
        Assert.True(p.IsDismissed);
        Assert.Equal(["auto", "dismiss"], order);
    }

    [Fact]
    public void Helper_loading_success_and_error_popups()
    {
        var loading = UniversalPopupHelper.ShowLoadingPopup()!;
        Assert.Equal("Please wait", loading.message!.Text);
        Assert.True(loading.loadingIndicator!.ActiveInHierarchy);
        // Neither a dismiss button nor an option button is offered, so the player has nothing to
        // close it with and the code that opened it has to dismiss it.
        Assert.False(loading.dismissButton!.ActiveSelf);
        Assert.Empty(Buttons(loading));
        Assert.True(loading.IsCurrentPopup());

        var ran = 0;
        var success = UniversalPopupHelper.ShowSuccessPopup("ID_OK", () => ran++)!;
        Assert.Equal("Success", success.heading!.Text);
        Assert.True(success.IsCurrentPopup());
        var error = UniversalPopupHelper.ShowErrorPopup("Backend: [ID_SECRET]")!;
        Assert.Equal("Error", error.heading!.Text);
        Assert.Equal("Backend: [ID_SECRET]", error.message!.Text);

        // The error popup was shown later and lies above, yet the button of the success popup
        // below it still runs its action and dismisses its own popup.
        Tap(Assert.Single(Buttons(success)));
        Assert.Equal(1, ran);
        Assert.True(success.IsDismissed);
    }

    [Fact]
    public void Helper_without_templates_reports_instead_of_failing()
    {
        // Without a template the helper returns null and logs, so callers have to be ready for a
        // null popup.
        Helper.universalPopup = null;
        Assert.Null(UniversalPopupHelper.ShowSuccessPopup("x"));
        Assert.True(LoggedError("no template"));
    }

    [Fact]
    public void Exit_game_asks_then_quits()
    {
        var exit = new SceneObject("Exit").AddComponent<ExitGame>();
        exit.OnExitGame();
        // ExitGame does not hand back its popup, so it is fetched as the last child of the root,
        // the place of the popup shown last.
        var popup = Root.Transform.Children.Select(c => c.SceneObject.GetComponent<UniversalPopup>()).Last()!;
        Assert.True(popup.IsCurrentPopup());
        Assert.True(popup.dismissButton!.ActiveSelf);
        // Opening the dialog must not quit by itself; only the tap on its single option does,
        // while the dismiss button is the way to stay.
        Assert.False(Application.QuitRequested);
        Tap(Assert.Single(Buttons(popup)));
        Assert.True(Application.QuitRequested);
    }
}
