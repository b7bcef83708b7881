using System.Numerics;
using RiziVari.Game.Testing;

namespace RiziVari.Game.Tests.Games;

/// <summary>The scripted golfer with the recorded putts of the tests' hole fixtures.</summary>
public sealed class FixtureGolfer : ScriptedGolfer
{
    public static string FixturesFolder => Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes");

    public static string FixturePath(string scene) => Path.Combine(FixturesFolder, scene + ".json");

    public static List<Vector3> Putts(string scene) => ReadPutts(FixturePath(scene));
}
