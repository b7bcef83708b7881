/*
 * Computes canvas rectangles from the root downwards. LayoutRoot sets the root's rectangle and
 * scale, then LayoutChildren recurses. At each level an enabled group arranges the children first;
 * a child it did not place may be fitted to its content, then its anchors are resolved. Its own
 * children come last because they are laid out against its finished rectangle.
 */
using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>Top-down layout of a canvas: anchors, fitted sizes and layout groups, then the children.</summary>
internal static class UiLayout
{
    /// <summary>Sizes a parent layout reads from an element; a width hint lets wrapped text answer its height.</summary>
    public static LayoutSizes GetSizes(UiRect e, int axis, float widthHint)
    {
        var obj = e.SceneObject;
        float min = 0, pref = 0, flex = 0;
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            (min, pref, flex) = group.CalculateSizes(axis, widthHint);
        }
        else if (obj.GetComponent<Label>() is { Enabled: true } label)
        {
            pref = axis == 0 ? label.PreferredWidth : label.PreferredHeightFor(widthHint);
        }
        if (obj.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            // A negative value leaves the measured size alone, while zero replaces it.
            if (le.Min(axis) >= 0) min = le.Min(axis);
            if (le.Preferred(axis) >= 0) pref = le.Preferred(axis);
            if (le.Flexible(axis) >= 0) flex = le.Flexible(axis);
        }
        // Preferred is raised to the minimum: min 40 with preferred 25 returns 40 for both.
        return new LayoutSizes(min, Math.Max(min, pref), flex);
    }

    public static void LayoutChildren(UiRect parent)
    {
        var obj = parent.SceneObject;
        var parentRect = parent.Rect;
        var group = obj.GetComponent<LayoutGroup>();
        if (group is { Enabled: true }) group.Arrange(parent);
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var so = children[i].SceneObject;
            if (!so.ActiveSelf) continue;
            var r = so.GetComponent<UiRect>();
            if (r is null)
            {
                // Graphics always live in a rectangle; objects without one are not UI.
                if (so.GetComponent<Graphic>() is null) continue;
                r = UiRect.Of(so);
            }
            // The flag holds for one pass: it is read and cleared here, so a child its group stops
            // placing is fitted again.
            var driven = r.drivenByLayout;
            r.drivenByLayout = false;
            if (!driven) Fit(r, parentRect);
            r.ApplyAnchors(parentRect);
            LayoutChildren(r);
        }
    }

    private static void Fit(UiRect r, Rect parentRect)
    {
        if (r.SceneObject.GetComponent<ContentSizeFitter>() is not { Enabled: true } fitter) return;
        if (fitter.Fit(0) != FitMode.Unconstrained)
        {
            var s = GetSizes(r, 0, float.NaN);
            var sd = r.SizeDelta;
            // ApplyAnchors adds this span back to SizeDelta. With anchors 0 and 1 in a 200-wide
            // parent, a preferred width of 120 stores -80, which resolves to 120.
            var span = (r.AnchorMax.X - r.AnchorMin.X) * parentRect.Width;
            sd.X = (fitter.Fit(0) == FitMode.MinSize ? s.Min : s.Preferred) - span;
            r.SizeDelta = sd;
        }
        if (fitter.Fit(1) != FitMode.Unconstrained)
        {
            // Resolves the width just fitted, since r.Width is the height's hint and would
            // otherwise still be the previous layout's.
            r.ApplyAnchors(parentRect);
            var s = GetSizes(r, 1, r.Width);
            var sd = r.SizeDelta;
            var span = (r.AnchorMax.Y - r.AnchorMin.Y) * parentRect.Height;
            sd.Y = (fitter.Fit(1) == FitMode.MinSize ? s.Min : s.Preferred) - span;
            r.SizeDelta = sd;
        }
    }

    /// <summary>Lays out a root canvas for the screen: its Transform maps canvas units to pixels.</summary>
    public static void LayoutRoot(Canvas canvas, int screenWidth, int screenHeight)
    {
        var rect = UiRect.Of(canvas.SceneObject);
        var scale = canvas.ComputeScale(screenWidth, screenHeight);
        var t = canvas.Transform;
        // SetRootRect puts the pivot at the centre, so the root sits mid-screen.
        var pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0);
        var sc = new Vector3(scale, scale, 1);
        if (t.LocalPosition != pos) t.LocalPosition = pos;
        if (t.LocalScale != sc) t.LocalScale = sc;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        // Dividing by the scale gives canvas units: 1920 pixels at scale 2 is 960 units, which
        // LocalScale brings back to 1920.
        rect.SetRootRect(new Vector2(screenWidth / scale, screenHeight / scale));
        LayoutChildren(rect);
    }
}
