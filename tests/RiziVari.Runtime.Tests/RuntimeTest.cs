
namespace RiziVari.Runtime.Tests;

/// <summary>Base of tests that use the runtime's statics: every test starts from an empty runtime.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected RuntimeTest()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.WriteToConsole = true;
    }

    protected static void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Engine.Tick(dt);
    }
}
