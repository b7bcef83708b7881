/*
 * Holds a list of callbacks and hands one value to each in turn, logging a callback's exception so
 * the later ones still run.
 */
namespace RiziVari.Runtime.UI;

/// <summary>Listeners with one argument, in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Loops over a copy, so a listener may add or remove listeners meanwhile; that takes
        // effect at the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener: {e}");
            }
        }
    }
}
