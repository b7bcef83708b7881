/*
 * Prefixes messages and passes them to the runtime log only while the matching switch is on.
 */
namespace RiziVari.Game.Core.Logging;

/// <summary>Per-class console logging: a prefix and separate switches for information and errors.</summary>
public struct DebugLogger(string logPrefix, bool loggingEnabled = false, bool errorLoggingEnabled = true)
{
    public string logPrefix = logPrefix;
    public bool loggingEnabled = loggingEnabled;
    /// <summary>
    /// A default struct value skips the constructor and leaves this false, so it logs no errors
    /// either.
    /// </summary>
    public bool errorLoggingEnabled = errorLoggingEnabled;

    public readonly void Log(string text)
    {
        if (loggingEnabled) Runtime.Logging.Log.Info(logPrefix + text);
    }

    public readonly void LogError(string text)
    {
        if (errorLoggingEnabled) Runtime.Logging.Log.Error(logPrefix + text);
    }
}
