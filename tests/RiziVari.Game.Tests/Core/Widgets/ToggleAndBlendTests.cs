/*
 * Covers ToggleButton, the colour arithmetic of BlendImageColour and the hit threshold of
 * AlphaTestImageButton. The toggle tests get a ready-made toggle from MakeToggle and drive it by
 * click, by SetToggle or by enabling it again. The blend tests call the formulas directly first,
 * then run frames to see an image follow its parent's colour.
 */
using RiziVari.Game.Core.Widgets;

namespace RiziVari.Game.Tests.Core.Widgets;

public class ToggleAndBlendTests : GameTest
{
    /// <summary>
    /// Builds the toggle on an inactive object and wakes it last, so the default state and both
    /// object lists are set before it first applies them.
    /// </summary>
    private static (ToggleButton Toggle, SceneObject On, SceneObject Off) MakeToggle(bool defaultState, bool resetOnEnable)
    {
        var o = new SceneObject("Toggle");
        o.SetActive(false);
        o.AddComponent<Button>();
        var t = o.AddComponent<ToggleButton>();
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        t.defaultState = defaultState;
        t.resetOnEnable = resetOnEnable;
        // The null entry checks that an empty slot in the list is skipped.
        t.toggleOnObjects = [on, null];
        t.toggleOffObjects = [off];
        o.SetActive(true);
        return (t, on, off);
    }

    [Fact]
    public void Toggle_wakes_in_its_default_state_and_a_click_swaps_it()
    {
        var (t, on, off) = MakeToggle(defaultState: false, resetOnEnable: false);
        Assert.False(t.State);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        Frames(1);
        t.GetComponent<Button>()!.Click();
        Assert.True(t.State);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        // Without resetOnEnable the clicked state survives, so State stays true although the
        // default is false.
        t.SceneObject.SetActive(false);
        t.SceneObject.SetActive(true);
        Assert.True(t.State);
    }

    [Fact]
    public void Toggle_with_reset_returns_to_its_default_when_enabled()
    {
        var (t, on, _) = MakeToggle(defaultState: true, resetOnEnable: true);
        // Moves the toggle away from its default first; otherwise the reset below would have
        // nothing to change.
        t.SetToggle(false);
        Assert.False(on.ActiveSelf);
        t.Enabled = false;
        t.Enabled = true;
        Assert.True(t.State);
        Assert.True(on.ActiveSelf);
    }

    /// <summary>
    /// At full opacity 0.25 under 0.8 gives 1 - 2 * 0.75 * 0.2 = 0.7, while 0.75 under 0.8 gives 2
    /// * 0.75 * 0.8 = 1.2, which is not cut off at 1. Opacity moves from the base towards that
    /// result: at 0.5, 0.25 + 0.5 * 0.45 = 0.475. An opacity of 3 counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.8f, 1f, 0.7f)]
    [InlineData(0.75f, 0.8f, 1f, 1.2f)]
    [InlineData(0.25f, 0.8f, 0.5f, 0.475f)]
    [InlineData(0.25f, 0.8f, 0f, 0.25f)]
    [InlineData(0.25f, 0.8f, 3f, 0.7f)]
    [InlineData(0.5f, 0.2f, 1f, 0.2f)]
    public void Overlay(float b, float l, float opacity, float expected)
    {
        var result = BlendImageColour.BlendOverlay(new Color(b, b, b, b), new Color(l, l, l, l), opacity);
        Assert.Equal(expected, result.r, 5);
        // Alpha goes through the same formula as the colour channels.
        Assert.Equal(expected, result.a, 5);
    }

    [Fact]
    public void Burn_scales_every_channel_and_ignores_the_blend_colour()
    {
        var blend = new SceneObject("B").AddComponent<BlendImageColour>();
        Assert.Equal(BlendImageColour.BlendMode.Burn, blend.blendMode);
        // Each channel doubles, alpha included, and results above 1 are kept; the red passed in
        // plays no part.
        Assert.Equal(new Color(0.4f, 0.8f, 1.2f, 2f), blend.Blend(new Color(0.2f, 0.4f, 0.6f, 1f), Color.Red));
        blend.blendMode = (BlendImageColour.BlendMode)7;
        // With the mode cast from 7, the blend colour comes back as it is. Doubling white would
        // have given 2 in each channel.
        Assert.Equal(Color.Red, blend.Blend(Color.White, Color.Red));
    }

    [Fact]
    public void Image_follows_its_parent_image_after_the_frame()
    {
        var parent = new SceneObject("Panel");
        var parentImage = parent.AddComponent<Image>();
        parentImage.Color = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        // The holder has no image, so the widget has to look past its direct parent to find the
        // panel's.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(parent.Transform, false);
        var child = new SceneObject("Tinted");
        child.Transform.SetParent(holder.Transform, false);
        child.SetActive(false);
        var image = child.AddComponent<Image>();
        child.AddComponent<BlendImageColour>();
        child.SetActive(true);

        Frames(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        // The second change shows that the colour is read again as frames run, not once on waking:
        // grey at 0.5 with alpha 1 doubles to white with alpha 2.
        parentImage.Color = Color.Gray;
        Frames(1);
        Assert.Equal(new Color(1f, 1f, 1f, 2f), image.Color);
    }

    [Fact]
    public void Alpha_test_button_sets_its_image_threshold_on_its_first_frame()
    {
        var o = new SceneObject("Round");
        var image = o.AddComponent<Image>();
        o.AddComponent<AlphaTestImageButton>();
        Frames(1);
        Assert.Equal(0.1f, image.AlphaHitTestMinimumThreshold);
    }
}
