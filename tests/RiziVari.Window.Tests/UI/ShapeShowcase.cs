using System.Numerics;

namespace RiziVari.Window.Tests.UI;

/// <summary>
/// Boxes of every kind the drawer shapes, apart from each other on black: square and rounded corners, a circle,
/// gradients both ways, a soft shadow, an over-bright tint (alpha over 1 sharpens the edge), a turned box and a
/// bar thinner than a pixel. <see cref="Commands"/> is the draw list as it was drawn.
/// </summary>
internal sealed class ShapeShowcase
{
    public readonly List<UiDrawCommand> Commands = new();

    public static ShapeShowcase Build()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        Box(canvasObj, -300, 650, 280, 180, new Color(0.9f, 0.3f, 0.2f), 0);
        Box(canvasObj, 0, 650, 280, 180, new Color(0.2f, 0.8f, 0.4f, 0.6f), 40);
        Box(canvasObj, 300, 650, 240, 240, new Color(0.3f, 0.5f, 1f), 999);
        var vertical = Box(canvasObj, -300, 250, 280, 220, Color.White, 30);
        var gv = vertical.SceneObject.AddComponent<Gradient>();
        gv.ColorA = new Color(1f, 0.2f, 0.2f);
        gv.ColorB = new Color(0.1f, 0.2f, 1f);
        var horizontal = Box(canvasObj, 0, 250, 280, 220, Color.White, 0);
        var gh = horizontal.SceneObject.AddComponent<Gradient>();
        gh.Direction = GradientDirection.Horizontal;
        gh.ColorA = new Color(1f, 0.9f, 0.1f);
        gh.ColorB = new Color(0.2f, 1f, 0.9f, 0.3f);
        var card = Box(canvasObj, 300, 250, 240, 200, new Color(0.95f, 0.95f, 1f), 36);
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.Softness = 40;
        shadow.Offset = new Vector2(0, -24);
        shadow.Color = new Color(0.4f, 0.6f, 1f, 0.7f);
        Box(canvasObj, -300, -250, 240, 240, new Color(1.35f, 1.35f, 1.35f, 1.35f), 999);
        var turned = Box(canvasObj, 0, -250, 260, 120, new Color(1f, 0.6f, 0.1f), 30);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        var bar = Box(canvasObj, 300, -250, 260, 1.2f, Color.White, 0);
        var gb = bar.SceneObject.AddComponent<Gradient>();
        gb.ColorA = new Color(1f, 1f, 0.3f);
        gb.ColorB = new Color(0.3f, 1f, 1f);
        return new ShapeShowcase();
    }

    private static Image Box(SceneObject canvas, float x, float y, float w, float h, Color color, float radius)
    {
        var obj = new SceneObject("Box");
        obj.Transform.SetParent(canvas.Transform, false);
        var r = UiRect.Of(obj);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        var img = obj.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }
}
