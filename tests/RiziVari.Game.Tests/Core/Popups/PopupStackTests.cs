/*
 * Builds a popup root and a switched-off template in the constructor, then checks which popup
 * counts as topmost as copies of the template are shown, shown again and dismissed. Dismissal
 * takes effect in two steps, a mark at once and removal of the object at the end of the frame, so
 * tests call Frames(1) between the two. The manager is reached both through the root field and
 * through its static members, which have to agree on the same instance.
 */
using System.Collections;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Tests.Core.Popups;

public class PopupStackTests : GameTest
{
    private readonly PopupManager root;
    private readonly SimplePopup template;

    public PopupStackTests()
    {
        root = new SceneObject("Popups").AddComponent<PopupManager>();
        var t = new SceneObject("Template");
        template = t.AddComponent<SimplePopup>();
        t.SetActive(false);
    }

    /// <summary>
    /// A copy starts hidden, so Show is what makes it count; the cast is there because Show is
    /// declared to return a more general type.
    /// </summary>
    private SimplePopup Show() => (SimplePopup)template.Instantiate().Show();

    [Fact]
    public void Copies_are_made_hidden_under_the_root()
    {
        var copy = template.Instantiate();
        Assert.NotSame(template, copy);
        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.False(copy.SceneObject.ActiveSelf);
        // The copy is already a child of the root here, so the answer must depend on whether a
        // child is active and not on how many there are.
        Assert.False(PopupManager.IsShowingPopup());
        copy.Show();
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.True(PopupManager.IsShowingPopup());
    }

    [Fact]
    public void Last_shown_is_topmost_and_the_one_below_returns_once_it_is_removed()
    {
        var first = Show();
        var second = Show();
        Assert.True(second.IsCurrentPopup());
        Assert.False(first.IsCurrentPopup());

        second.Dismiss();
        // Dismiss leaves the popup on top until the frame ends; code that asks for the current
        // popup straight after dismissing still gets the dismissed one.
        Assert.True(second.IsCurrentPopup());
        Frames(1);
        Assert.False(second.SceneObject.IsAlive);
        Assert.True(first.IsCurrentPopup());
    }

    [Fact]
    public void Showing_an_older_popup_again_brings_it_to_the_top()
    {
        var first = Show();
        var second = Show();
        first.Show();
        Assert.True(first.IsCurrentPopup());
        // Order on the stack is sibling order: with two popups, first moves from index 0 to index
        // 1, the last place.
        Assert.Equal(root.Transform.ChildCount - 1, first.Transform.GetSiblingIndex());
        Assert.False(second.IsCurrentPopup());
    }

    [Fact]
    public void A_copy_still_being_built_does_not_hide_the_visible_popup()
    {
        var shown = Show();
        // This copy is made after the visible one, so a search that took the newest child without
        // looking at its state would pick it.
        var building = template.Instantiate();
        Assert.True(PopupManager.IsShowingPopup());
        Assert.True(shown.IsCurrentPopup());
        Assert.False(building.IsCurrentPopup());
    }

    [Fact]
    public void Dismiss_runs_its_callback_once_and_removes_the_object_at_frame_end()
    {
        var popup = new SceneObject("Counting").AddComponent<CountingPopup>();
        popup.SceneObject.SetActive(false);
        var copy = popup.InstantiatePopup<CountingPopup>();
        // Initialise has run by the time the copy is handed back, before it is shown.
        Assert.Equal(1, copy.initialised);
        copy.Show();
        var dismissed = 0;
        copy.SetOnDismiss(() => dismissed++);
        copy.Dismiss();
        // The object is still alive within this frame, so a repeated call does reach it and must
        // not run the callback again.
        copy.Dismiss();
        Assert.Equal(1, dismissed);
        Assert.True(copy.SceneObject.IsAlive);
        Frames(1);
        Assert.False(copy.SceneObject.IsAlive);
        Assert.False(PopupManager.IsShowingPopup());
    }

    [Fact]
    public void Wait_until_dismiss_ends_the_frame_after_dismissal()
    {
        var popup = Show();
        var runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        var finished = false;
        runner.StartRoutine(Wait(popup, () => finished = true));
        // Three idle frames show that the routine waits for the dismissal itself and does not
        // merely skip a frame or two.
        Frames(3);
        Assert.False(finished);
        popup.Dismiss();
        Frames(1);
        Assert.True(finished);
    }

    [Fact]
    public void Enabling_the_root_hides_every_popup()
    {
        Show();
        Show();
        // Switching the root off would hide its children only for as long as it stays off;
        // switching it on again proves that the popups themselves were hidden.
        root.SceneObject.SetActive(false);
        root.SceneObject.SetActive(true);
        Assert.False(PopupManager.IsShowingPopup());
    }

    [Fact]
    public void A_second_root_removes_itself()
    {
        var second = new SceneObject("Popups 2").AddComponent<PopupManager>();
        Assert.False(second.IsAlive);
        Assert.Same(root, PopupManager.Instance);
    }

    private static IEnumerator Wait(Popup popup, Action done)
    {
        yield return popup.WaitUntilDismiss();
        done();
    }

    private sealed class CountingPopup : Popup
    {
        public int initialised;

        public override void Initialise() => initialised++;

        public void SetOnDismiss(Action a) => onDismiss = a;
    }
}
