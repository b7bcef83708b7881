using RiziVari.Runtime;

namespace RiziVari.Game.Core;

/// <summary>Per-class console logging: a prefix and separate switches for information and errors.</summary>
public struct DebugLogger(string logPrefix, bool loggingEnabled = false, bool errorLoggingEnabled = true)
{
    public string logPrefix = logPrefix;
    public bool loggingEnabled = loggingEnabled;
    public bool errorLoggingEnabled = errorLoggingEnabled;

    public readonly void Log(string text)
    {
        if (loggingEnabled) Runtime.Log.Info(logPrefix + text);
    }

    public readonly void LogError(string text)
    {
        if (errorLoggingEnabled) Runtime.Log.Error(logPrefix + text);
    }
}
