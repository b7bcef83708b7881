namespace RiziVari.Game.Splines;

/// <summary>Something an editor can select to edit a spline through.</summary>
public interface IEditorSplineProxy
{
    IEditableSpline? GetEditableSpline();
    object? GetUndoObject();
}
