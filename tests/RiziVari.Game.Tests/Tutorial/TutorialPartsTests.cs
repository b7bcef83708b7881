/*
 * Checks the pieces of the tutorial one at a time, without launching the game. Progress is tested
 * through the static record and the preferences behind it, the text bubble through static setters
 * that work with or without a live instance, and the highlighting through changes of the active
 * step. The helpers build their objects inactive and wire them first, because the components act
 * on their fields when they are enabled. Changing the active step is enough to switch highlights
 * on and off, with no frame run in between.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Tutorial;

/// <summary>The tutorial's record in the preferences, its bubble and its highlighting of screen elements.</summary>
public class TutorialPartsTests : GameTest
{
    [Fact]
    public void Steps_are_recorded_once_each_and_found_by_whole_name()
    {
        // Three completions raise two changes: the repeated GamePlay neither adds a second entry
        // nor raises the event.
        var changes = 0;
        TutorialFlowController.onTutorialChanged += () => changes++;
        TutorialFlowController.CompleteTutorial(TutorialId.StartTutorial);
        TutorialFlowController.CompleteTutorial(TutorialId.GamePlay);
        TutorialFlowController.CompleteTutorial(TutorialId.GamePlay);
        Assert.Equal("|StartTutorial|GamePlay", Preferences.GetString(PreferenceKeys.TUTORIAL_PROGRESS));
        Assert.Equal(2, changes);
        Assert.True(TutorialFlowController.HasCompletedTutorial(TutorialId.GamePlay));
        Assert.False(TutorialFlowController.HasCompletedTutorial(TutorialId.None));

        // Neither entry is a whole step name. "GamePlayX" only begins with GamePlay, and "Start"
        // is only the beginning of StartTutorial, so a plain substring search would wrongly accept
        // the first.
        Preferences.SetString(PreferenceKeys.TUTORIAL_PROGRESS, "|GamePlayX|Start");
        Assert.False(TutorialFlowController.HasCompletedTutorial(TutorialId.GamePlay));
        Assert.False(TutorialFlowController.HasCompletedTutorial(TutorialId.StartTutorial));

        TutorialFlowController.TutorialComplete = true;
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.TUTORIAL_COMPLETE));
        TutorialFlowController.Clear();
        Assert.False(Preferences.HasKey(PreferenceKeys.TUTORIAL_COMPLETE));
        Assert.Equal("", TutorialFlowController.TutorialProgress);
    }

    [Fact]
    public void A_controller_made_on_a_device_that_finished_the_tutorial_records_every_step()
    {
        TutorialFlowController.TutorialComplete = true;
        // Adding the component is enough to fill the record, as the check follows with no frame
        // run.
        new SceneObject("Tutorial").AddComponent<TutorialFlowController>();
        Assert.Equal("|" + string.Join("|", Enum.GetNames<TutorialId>()), TutorialFlowController.TutorialProgress);
    }

    /// <summary>
    /// Strokes 1 to 5 have texts of their own. The values just outside, 0 and 6, both fall back to
    /// the nice-try text.
    /// </summary>
    [Theory]
    [InlineData(1, "ID_TUTORIAL_SCORE_1")]
    [InlineData(3, "ID_TUTORIAL_SCORE_3")]
    [InlineData(5, "ID_TUTORIAL_SCORE_5")]
    [InlineData(6, "ID_TUTORIAL_SCORE_NICE_TRY")]
    [InlineData(0, "ID_TUTORIAL_SCORE_NICE_TRY")]
    public void The_camera_hole_names_the_strokes_up_to_five(int strokes, string id) =>
        Assert.Equal(id, TutorialFlowController.ScoreText(strokes));

    /// <summary>
    /// The holder is returned inactive, so the caller decides when the text component is enabled.
    /// The component sits on the holder and not on the bubble, so hiding the bubble does not switch
    /// the component off.
    /// </summary>
    private static TutorialText NewBubble(out SceneObject bubble, out Label heading)
    {
        var root = new SceneObject("Bubble holder");
        root.SetActive(false);
        var text = root.AddComponent<TutorialText>();
        bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(root.Transform);
        text.tutorialText = bubble.AddComponent<Label>();
        var headingObject = new SceneObject("Heading");
        headingObject.Transform.SetParent(root.Transform);
        heading = headingObject.AddComponent<Label>();
        text.tutorialHeading = heading;
        text.tutorialTextBubble = bubble;
        return text;
    }

    [Fact]
    public void A_text_set_before_the_bubble_exists_shows_when_it_is_enabled_and_an_empty_one_hides_it()
    {
        // No instance exists yet, so both values have to be kept statically until one is enabled.
        TutorialText.SetTutorialText("Putt it");
        TutorialText.SetTutorialHeading("");
        var text = NewBubble(out var bubble, out var heading);
        text.SceneObject.SetActive(true);
        Assert.Same(text, TutorialText.Instance);
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("Putt it", text.tutorialText!.Text);
        Assert.False(heading.SceneObject.ActiveSelf);

        // Heading and bubble are shown or hidden separately, each by whether its own text is
        // empty. This reverses the state checked above.
        TutorialText.SetTutorialHeading("Tutorial");
        TutorialText.SetTutorialText("");
        Assert.True(heading.SceneObject.ActiveSelf);
        Assert.False(bubble.ActiveSelf);
    }

    /// <summary>
    /// The step and any canvas are set while the object is inactive, so the element finds both when
    /// it is enabled. Sort order 7 differs from the highlight's 2, which makes a failed restore
    /// visible.
    /// </summary>
    private static (TutorialUIElement element, Canvas? own) NewElement(TutorialId id, bool ownCanvas)
    {
        var o = new SceneObject("Button");
        o.SetActive(false);
        Canvas? canvas = null;
        if (ownCanvas)
        {
            canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = 7;
        }
        var element = o.AddComponent<TutorialUIElement>();
        element.tutorialId = id;
        o.SetActive(true);
        return (element, canvas);
    }

    [Fact]
    public void A_highlight_lifts_the_element_for_its_step_and_gives_back_what_it_changed()
    {
        var (plain, _) = NewElement(TutorialId.StartNewGame, false);
        var (layered, own) = NewElement(TutorialId.StartNewGame, true);
        var (always, _) = NewElement(TutorialId.Any, false);
        // An element for Any is lit as soon as it is enabled, and stays lit through the step
        // changes below.
        Assert.True(always.inTutorialMode);
        Assert.False(plain.inTutorialMode);

        TutorialFlowController.ActiveTutorial = TutorialId.StartNewGame;
        Assert.True(plain.inTutorialMode);
        Assert.True(plain.createdCanvas);
        Assert.Equal((true, 2), (plain.tutorialCanvas!.OverrideSorting, plain.tutorialCanvas.SortOrder));
        Assert.NotNull(plain.GetComponent<UiRaycaster>());
        // An element with its own canvas uses that one and remembers its earlier values, here no
        // override and order 7, to put back later.
        Assert.Same(own, layered.tutorialCanvas);
        Assert.Equal((false, 7), (layered.defaultOverrideSorting, layered.defaultSortingOrder));
        // A second set-up changes nothing.
        var canvas = plain.tutorialCanvas;
        // The second call must not add another canvas.
        plain.SetupTutorialMode();
        Assert.Same(canvas, plain.tutorialCanvas);
        Assert.Single(plain.SceneObject.GetComponents<Canvas>());

        TutorialFlowController.ActiveTutorial = TutorialId.ResumeFirstMatch;
        Assert.False(plain.inTutorialMode);
        // The canvas and raycaster that the highlight created are removed at once, while a canvas
        // the element already had stays and gets its old values back.
        Assert.Null(plain.GetComponent<Canvas>());
        Assert.Null(plain.GetComponent<UiRaycaster>());
        Assert.Same(own, layered.GetComponent<Canvas>());
        Assert.Equal((false, 7), (own!.OverrideSorting, own.SortOrder));
        Assert.True(always.inTutorialMode);
    }
}
