/*
 * Builds a sign-in card in code and returns its main components, so that a test can act on them
 * and compare what is drawn. Build makes the canvas and a gradient backdrop, then a card whose
 * vertical layout stacks the title, message, field and button in the order they are added. Child
 * creates each rect, and Text adds a label to one, with a fixed height or its own.
 */
using System.Numerics;

namespace RiziVari.Window.Tests.UI;

/// <summary>A small screen in the game's look: a card with a title, a message, an input field and a button.</summary>
internal sealed class UiShowcase
{
    /// <summary>
    /// Only the second colour of the background gradient, which starts from a lighter blue, so the
    /// background matches this value just at that end.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#2C6FD8");
    public static readonly Color CardColor = Color.FromHex("#FFFFFF");
    public static readonly Color ButtonTop = Color.FromHex("#4CD964");
    public static readonly Color ButtonBottom = Color.FromHex("#22B14C");
    public static readonly Color FieldColor = Color.FromHex("#EEF2F8");
    public static readonly Color Ink = Color.FromHex("#1C2A4A");

    public required Image Card;
    public required Label Title;
    public required Label Message;
    public required InputField Field;
    public required Button Button;
    public required Label ButtonLabel;

    public static UiShowcase Build()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRaycaster>();

        var back = Child("Backdrop", canvasObj.Transform);
        back.Stretch();
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Color = Color.White;
        var grad = back.SceneObject.AddComponent<Gradient>();
        grad.ColorA = Color.FromHex("#5BB8FF");
        grad.ColorB = Backdrop;

        var card = Child("Card", canvasObj.Transform);
        // The width of 900 stays, while the height is only a start, as the ContentSizeFitter takes
        // it from the column. The fixed heights 110, 130 and 150, three gaps of 36 and 120 of
        // padding make 618, and the message's height is added to that.
        card.SizeDelta = new Vector2(900, 860);
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 48;
        card.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -18);
        card.SceneObject.AddComponent<ContentSizeFitter>();
        var column = card.SceneObject.AddComponent<VerticalLayout>();
        column.Padding = new Padding(60, 60, 60, 60);
        column.Spacing = 36;
        // Keeps the children at their preferred heights, so the card does not stretch them.
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = Alignment.Top;

        var titleStyle = new LabelStyle { font = TextMetrics.BoldFont, color = Ink };
        var title = Text("Title", card.Transform, "Sign in", 84, titleStyle, 110);
        // The -1 gives this label no fixed height, so the layout uses the height its text needs.
        var message = Text("Message", card.Transform, "Enter your e-mail to keep your coins and friends on every device.", 44,
            new LabelStyle { color = Color.FromHex("#5A6782") }, -1);

        var fieldRect = Child("Email", card.Transform);
        fieldRect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 130;
        var fieldImage = fieldRect.SceneObject.AddComponent<Image>();
        fieldImage.Color = FieldColor;
        fieldImage.CornerRadius = 28;
        var field = fieldRect.SceneObject.AddComponent<InputField>();
        field.ContentType = InputContentType.EmailAddress;
        var fieldText = Child("Text", fieldRect.Transform);
        fieldText.AnchorMin = Vector2.Zero;
        fieldText.AnchorMax = Vector2.One;
        // Keeps the text 36 units clear of the field's left and right edges while it fills the
        // full height.
        fieldText.OffsetMin = new Vector2(36, 0);
        fieldText.OffsetMax = new Vector2(-36, 0);
        var ft = fieldText.SceneObject.AddComponent<Label>();
        ft.FontSize = 46;
        ft.Alignment = Alignment.Left;
        ft.Color = Ink;
        // The field shows its text through this label, so it is linked before the text is set.
        field.TextComponent = ft;
        // Fills the field without raising its change event.
        field.SetTextWithoutNotify("player@rizivari.golf");

        var buttonRect = Child("Button", card.Transform);
        buttonRect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 150;
        var buttonImage = buttonRect.SceneObject.AddComponent<Image>();
        // Half the button's height of 150, so its ends are fully round. The two values must change
        // together.
        buttonImage.CornerRadius = 75;
        var bg = buttonRect.SceneObject.AddComponent<Gradient>();
        bg.ColorA = ButtonTop;
        bg.ColorB = ButtonBottom;
        var bs = buttonRect.SceneObject.AddComponent<Shadow>();
        // Y points upwards, so a negative offset drops the shadow below the button.
        bs.Offset = new Vector2(0, -8);
        bs.Softness = 16;
        bs.Color = new Color(0.05f, 0.3f, 0.1f, 0.35f);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var labelRect = Child("Label", buttonRect.Transform);
        labelRect.Stretch();
        var bl = labelRect.SceneObject.AddComponent<Label>();
        bl.Text = "CONTINUE";
        bl.FontSize = 60;
        bl.Style = new LabelStyle { font = TextMetrics.BoldFont, outlineColor = new Color(0.05f, 0.35f, 0.12f, 0.9f), outlineWidth = 3 };

        return new UiShowcase
        {
            Card = cardImage, Title = title, Message = message, Field = field, Button = button, ButtonLabel = bl,
        };
    }

    /// <summary>
    /// Makes an object under the parent and returns its rect, which the caller then places or
    /// leaves to the card's layout.
    /// </summary>
    private static UiRect Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return UiRect.Of(obj);
    }

    /// <summary>
    /// A height above zero is fixed through a LayoutElement, as with the title's 110. Zero or less
    /// adds none and leaves the label to its own preferred height.
    /// </summary>
    private static Label Text(string name, Transform parent, string text, float size, LabelStyle style, float height)
    {
        var r = Child(name, parent);
        var l = r.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Style = style;
        if (height > 0) r.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return l;
    }
}
