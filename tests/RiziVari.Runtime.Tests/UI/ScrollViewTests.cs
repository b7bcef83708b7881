/*
 * Drives a ScrollView with simulated drags, releases and wheel turns, and reads where its content
 * ends up. Each test calls BuildList first, which fills the view and content fields that the rest
 * of the test uses. Screen y points up, so dragging up raises the content's anchored Y: 0 is the
 * top of the list, 2000 its end, and a negative value is a pull past the top.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class ScrollViewTests : UiTest
{
    private ScrollView view = null!;
    private UiRect content = null!;
    private readonly List<int> clicks = new();

    /// <summary>A 1000-high list of 10 rows (buttons) of 300 in a view at the screen's centre.</summary>
    private void BuildList()
    {
        var canvas = MakeCanvas();
        var viewRect = Element("Scroll", canvas, new Vector2(800, 1000));
        // The content is anchored to the view's top edge, so with the view's pivot there too, the
        // content's local Y equals its anchored Y, which the pull tests rely on.
        viewRect.Pivot = new Vector2(0.5f, 1);
        viewRect.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.2f);
        view = viewRect.SceneObject.AddComponent<ScrollView>();
        content = Element("Content", viewRect, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayout>();
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        for (var i = 0; i < 10; i++)
        {
            var row = Element("Row" + i, content, Vector2.Zero);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 300;
            row.SceneObject.AddComponent<Image>();
            // A for loop's variable is shared by the lambdas made in it; without this copy each
            // row would record 10.
            var index = i;
            row.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(index));
        }
        view.Content = content;
        // Lets the layout and the fitter size the content before a test moves it.
        Host.Run(2);
    }

    [Fact]
    public void ADragScrollsTheContentAndNeverClicksTheRowItStartedOn()
    {
        BuildList();
        var start = new Vector2(540, 700);
        Swipe(start, start + new Vector2(0, 400), steps: 10);
        Assert.Empty(clicks);
        Assert.True(content.AnchoredPosition.Y > 300, $"content at {content.AnchoredPosition.Y}");
        // A tap still clicks a row.
        view.Velocity = Vector2.Zero;
        // With the velocity cleared, the list is at rest when the tap arrives, so the tap is not
        // taken during a coast.
        Host.Run(1);
        Tap(new Vector2(540, 900));
        Assert.Single(clicks);
    }

    [Fact]
    public void ReleasedContentCoastsAndSlowsDown()
    {
        BuildList();
        Swipe(new Vector2(540, 500), new Vector2(540, 800), steps: 4);
        var y0 = content.AnchoredPosition.Y;
        var v0 = view.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");
        Host.Run(10);
        var y1 = content.AnchoredPosition.Y;
        Assert.True(y1 > y0);
        Assert.True(view.Velocity.Y < v0);
        Host.Run(600);
        // Exactly zero, so the speed must come to a stop and not just shrink towards it.
        Assert.Equal(0, view.Velocity.Y);
        // Ten rows of 300 less the view's 1000 leave 2000 as the furthest scroll; the rest is
        // float tolerance.
        Assert.True(content.AnchoredPosition.Y <= 3000 - 1000 + 0.01f);
    }

    [Fact]
    public void PullingDownPastTheTopStretchesLessThanTheDragAndSpringsBack()
    {
        BuildList();
        var f = Host.Input;
        f.PointerPosition = new Vector2(540, 600);
        f.ButtonsHeld[0] = true;
        Host.Run(1);
        for (var i = 1; i <= 10; i++)
        {
            // The pointer goes down 300 in all and stays held, so the stretch can be read before
            // any spring back.
            f.PointerPosition = new Vector2(540, 600 - 30 * i);
            Host.Run(1);
        }
        var pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -300f, -50f);
        // The content's local position shows the pull (what pull-to-refresh reads).
        Assert.Equal(pulled, content.Transform.LocalPosition.Y, 3);
        f.ButtonsHeld[0] = false;
        Host.Run(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AContentPositionWrittenInAFrameIsWhereTheViewContinuesFrom()
    {
        BuildList();
        var holder = new SceneObject("Holder").AddComponent<PullClamp>();
        holder.Content = content;
        holder.Limit = -120;
        var f = Host.Input;
        f.PointerPosition = new Vector2(540, 600);
        f.ButtonsHeld[0] = true;
        Host.Run(1);
        for (var i = 1; i <= 10; i++)
        {
            // A drag of 400 in all, enough to pull the content past the limit of -120.
            f.PointerPosition = new Vector2(540, 600 - 40 * i);
            Host.Run(1);
        }
        f.ButtonsHeld[0] = false;
        Host.Run(60);
        // The spring brings the list back, but never above where the late callback holds it.
        Assert.Equal(-120, content.AnchoredPosition.Y, 1);
        // Once nothing holds the content, the view must spring on from -120 to 0, the position it
        // was given.
        holder.Enabled = false;
        Host.Run(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer()
    {
        BuildList();
        Host.Input.PointerPosition = new Vector2(540, 600);
        Host.Input.Wheel = -2;
        Host.Run(1);
        // Two notches down move the content by the full amount within the single frame that was
        // run.
        Assert.Equal(2 * view.ScrollSensitivity, content.AnchoredPosition.Y, 1);
    }

    /// <summary>Holds the list pulled down, as a refreshing list does after every frame.</summary>
    private sealed class PullClamp : Behaviour
    {
        public UiRect? Content;
        public float Limit;

        protected override void LateFrame()
        {
            var p = Content!.Transform.LocalPosition;
            // Only a position above the limit is lowered; a deeper pull, such as -200 against
            // -120, is left alone.
            if (p.Y > Limit) Content.Transform.LocalPosition = p with { Y = Limit };
        }
    }
}
