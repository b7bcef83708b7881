namespace RiziVari.Window.Tests;

/// <summary>Base of window tests that use the runtime's statics: every test starts from an empty runtime.</summary>
public abstract class WindowTest : IDisposable
{
    protected WindowTest()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.WriteToConsole = true;
    }
}
