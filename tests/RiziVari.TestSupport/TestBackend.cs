using RiziVari.Backend.Core;

namespace RiziVari.TestSupport;

/// <summary>The embedded backend as the tests that boot the game run it.</summary>
public static class TestBackend
{
    /// <summary>Cheap password hashing, and no match of the day to offer (the tests that want one set its key).</summary>
    public static readonly BackendOptions FastOptions = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null };
}
