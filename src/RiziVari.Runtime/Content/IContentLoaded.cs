namespace RiziVari.Runtime.Content;

/// <summary>Components that derive state from their fields after content filled them (before they wake).</summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}
