/*
 * Checks how MenuManager keeps its stack of screens, current one first, and which screens it
 * leaves visible. The constructor puts A, B and C under one root with the manager but moves to
 * none of them, so each test chooses its own starting screen. Tests move with TransitionToMenu or
 * Back, and run a frame before they look at visibility, since hiding may take until then. The
 * later ones cover templates that are copied on use, waiting for a screen to be left, and the bare
 * stack calls.
 */
using RiziVari.Game.Core.Menus;

namespace RiziVari.Game.Tests.Core.Menus;

public class ScreenStackTests : GameTest
{
    private readonly MenuManager manager;
    private readonly Menu a, b, c;

    public ScreenStackTests()
    {
        var root = new SceneObject("Screens");
        root.SetActive(false);
        a = Screen("A", root);
        b = Screen("B", root);
        c = Screen("C", root);
        manager = root.AddComponent<MenuManager>();
        root.SetActive(true);
    }

    private static Menu Screen(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Menu>();
    }

    /// <summary>
    /// Top of the stack first: pushing A and then B reads B, A.
    /// </summary>
    private string[] StackNames => manager.Stack.Select(m => m.MenuName).ToArray();

    /// <summary>
    /// Listed in the fixed order A, B, C whatever the stack holds, and judged by each screen's own
    /// active flag, not its parents'.
    /// </summary>
    private string[] Visible => new[] { a, b, c }.Where(m => m.SceneObject.ActiveSelf).Select(m => m.MenuName).ToArray();

    [Fact]
    public void Screens_not_transitioned_to_hide_on_their_first_frame()
    {
        manager.TransitionToMenu("A");
        Frames(1);
        Assert.Equal(["A"], Visible);
        Assert.True(a.IsCurrentMenu());
        // B has its manager although nothing has moved to it.
        Assert.Same(manager, b.Manager);
    }

    [Fact]
    public void Push_push_back_returns_to_the_first()
    {
        manager.TransitionToMenu(a, MenuStackOptions.Push);
        manager.TransitionToMenu(b, MenuStackOptions.Push);
        Assert.Equal(["B", "A"], StackNames);
        b.Back();
        Frames(1);
        Assert.Equal(["A"], StackNames);
        Assert.Equal(["A"], Visible);
    }

    [Fact]
    public void Pop_replaces_the_top_and_clear_starts_a_new_history()
    {
        // Without an option the new screen takes the place of the top one, so two moves leave one
        // entry.
        manager.TransitionToMenu(a);
        manager.TransitionToMenu(b);
        Assert.Equal(["B"], StackNames);

        manager.TransitionToMenu(a, MenuStackOptions.Push);
        manager.TransitionToMenu(c, MenuStackOptions.Push);
        // The stack is C, A, B before this call. B is already at the bottom, yet it must end up as
        // the only entry, not as a second one.
        manager.TransitionToMenu("B", MenuStackOptions.Clear);
        Frames(1);
        Assert.Equal(["B"], StackNames);
        Assert.Equal(["B"], Visible);
        Assert.Contains("UI Flow: B", SupportLog);
    }

    [Fact]
    public void Transition_to_the_current_screen_changes_nothing()
    {
        manager.TransitionToMenu(a, MenuStackOptions.Push);
        manager.TransitionToMenu(b, MenuStackOptions.Push);
        // B is already current, so the Clear option has no effect; otherwise A would be gone.
        manager.TransitionToMenu(b, MenuStackOptions.Clear);
        Assert.Equal(["B", "A"], StackNames);
    }

    [Fact]
    public void Back_on_the_last_screen_keeps_it_shown()
    {
        manager.TransitionToMenu(a);
        a.Back();
        Frames(1);
        Assert.Equal(["A"], StackNames);
        Assert.Equal(["A"], Visible);
    }

    [Fact]
    public void Unknown_name_is_reported_and_changes_nothing()
    {
        manager.TransitionToMenu(a);
        // The unknown name must appear in the logged error so that the bad call can be traced.
        manager.TransitionToMenu("Nowhere");
        Assert.Equal(["A"], StackNames);
        Assert.True(LoggedError("Nowhere"));
    }

    [Fact]
    public void Templates_are_copied_once_and_matched_by_name()
    {
        var templateObj = new SceneObject("Shop");
        // The template is inactive and lies outside the manager's objects, so using it calls for a
        // copy.
        templateObj.SetActive(false);
        var template = templateObj.AddComponent<Menu>();

        manager.TransitionToMenu(template, MenuStackOptions.Push);
        var copy = manager.GetCurrentMenu()!;
        Assert.NotSame(template, copy);
        Assert.Same(manager.Transform, copy.Transform.Parent);
        // The copy keeps the plain name, with no suffix, because later lookups match by name.
        Assert.Equal("Shop", copy.SceneObject.Name);
        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.False(templateObj.ActiveSelf);

        // Moving to A first matters: a transition to the screen already shown does nothing and
        // would prove nothing about reuse.
        manager.TransitionToMenu(a, MenuStackOptions.Push);
        manager.TransitionToMenu(template, MenuStackOptions.Push);
        Assert.Same(copy, manager.GetCurrentMenu());
        // The template itself is left out of the count, so one match means one copy.
        Assert.Single(SceneObject.FindAll<Menu>(includeInactive: true), m => m.MenuName == "Shop" && m != template);
    }

    [Fact]
    public void Known_screen_with_the_template_name_is_used_without_a_copy()
    {
        var lookalike = new SceneObject("B");
        lookalike.SetActive(false);
        var template = lookalike.AddComponent<Menu>();
        manager.TransitionToMenu(template);
        Assert.Same(b, manager.GetCurrentMenu());
    }

    [Fact]
    public void Wait_for_dismiss_ends_once_the_screen_is_left()
    {
        manager.TransitionToMenu(a);
        var done = false;
        // The flag is set only when WaitForDismiss ends, so it must still be false after two
        // frames on A.
        new SceneObject("Runner").AddComponent<RoutineHost>().StartRoutine(Wait(a, () => done = true));
        Frames(2);
        Assert.False(done);
        manager.TransitionToMenu(b);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void Stack_primitives()
    {
        manager.PushStack(a);
        manager.PushStack(b);
        manager.PushStack(c);
        // From C, B, A this takes off C and B.
        manager.PopStack(2);
        Assert.Equal(["A"], StackNames);
        // Asking for more than the stack holds empties it without an exception, and there is then
        // no current screen.
        manager.PopStack(5);
        Assert.Empty(StackNames);
        Assert.Null(manager.GetCurrentMenu());
        manager.PushStack(a);
        manager.ClearStack();
        Assert.Empty(StackNames);
    }

    private static System.Collections.IEnumerator Wait(Menu menu, Action done)
    {
        yield return menu.WaitForDismiss();
        done();
    }
}
