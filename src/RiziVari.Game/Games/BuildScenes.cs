using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Games;

/// <summary>The scenes a build holds. A scene loads by its name, the last part of its path.</summary>
public static class BuildScenes
{
    public const string MainScene = "Assets/RiziVari/Themes/Main";

    private const string Themes = "Assets/RiziVari/Themes/";
    private const string TutorialFolder = Themes + "Tolvane/Tutorial/";

    public static readonly string[] otherIncludedScenes =
    [
        TutorialFolder + "Tutorial_Putt",
        TutorialFolder + "Tutorial_Camera",
        TutorialFolder + "Tutorial_Scoring",
    ];

    /// <summary>World, folder, hole count and the holes that have a second variant, in catalogue order.</summary>
    private static readonly (WorldId world, string folder, int holes, int[] variants)[] Worlds =
    [
        (WorldId.RiziVari, "Tolvane", 10, [1, 2, 7, 9, 10]),
        (WorldId.SnakeTemple, "SnakeTemple", 10, []),
        (WorldId.Pirates, "Pirates", 10, []),
        (WorldId.DesertPyramids, "DesertPyramids", 10, [2, 3, 4, 7, 8, 9, 10]),
        (WorldId.Halloween, "Halloween", 12, [1, 2, 8, 10]),
    ];

    /// <summary>The hole scenes of a release build. Their order fixes the hole catalogue, and so seeded courses.</summary>
    public static readonly string[] activeLevels = BuildActiveLevels();

    public static readonly string[] tutorialFirstMatchLevels = ["RiziVari_1", "RiziVari_2", "RiziVari_6", "RiziVari_7", "RiziVari_5"];

    public static readonly string[] tutorialStartNewGameLevels =
        ["RiziVari_7", "RiziVari_4", "SnakeTemple_6", "SnakeTemple_7", "SnakeTemple_10", "Pirates_1", "Pirates_6", "Pirates_10"];

    public static readonly string[] testBuildLevels =
    [
        HolePath("Tolvane", "RiziVari_1"),
        HolePath("Tolvane", "RiziVari_2"),
        HolePath("Tolvane", "RiziVari_3"),
        HolePath("Tolvane", "RiziVari_4"),
        HolePath("Tolvane", "RiziVari_5"),
        HolePath("SnakeTemple", "SnakeTemple_1"),
        HolePath("Pirates", "Pirates_1"),
        HolePath("DesertPyramids", "DesertPyramids_1"),
    ];

    public static readonly string[] tinyTestBuildScenes = [otherIncludedScenes[0]];

    /// <summary>How many scenes the running build holds; a build with the test list's count draws from the test holes.</summary>
    public static int SceneCountInBuild { get; set; } = GetReleaseBuildSceneCount();

    static BuildScenes() => Engine.ResetHooks += () => SceneCountInBuild = GetReleaseBuildSceneCount();

    public static string SceneName(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    public static int GetReleaseBuildSceneCount() => otherIncludedScenes.Length + activeLevels.Length + 1;

    public static List<string> GetAllScenesActive()
    {
        var list = new List<string> { MainScene };
        list.AddRange(activeLevels);
        list.AddRange(otherIncludedScenes);
        foreach (var name in tutorialFirstMatchLevels.Concat(tutorialStartNewGameLevels))
            if (!list.Exists(p => p.EndsWith(name, StringComparison.Ordinal)))
                Log.Error("Level not included in all active scenes! " + name);
        return list;
    }

    public static List<string> GetTestBuildScenes()
    {
        var list = new List<string> { MainScene };
        list.AddRange(testBuildLevels);
        list.AddRange(otherIncludedScenes);
        return list;
    }

    public static List<string> SetTinyTestBuildScenes() => [MainScene, .. tinyTestBuildScenes];

    // Handing a list to the build configuration belongs to the build tooling; in the game these only build it.
    public static List<string> SetAllScenesActive() => GetAllScenesActive();

    public static List<string> SetTestScenesActive() => GetTestBuildScenes();

    public static List<string> SetTinyTestBuildScenesActive() => SetTinyTestBuildScenes();

    private static string HolePath(string folder, string sceneName) => Themes + folder + "/Holes/" + sceneName;

    private static string[] BuildActiveLevels()
    {
        var list = new List<string>();
        foreach (var (world, folder, holes, variants) in Worlds)
            for (var hole = 1; hole <= holes; hole++)
            {
                var name = world + "_" + hole;
                list.Add(HolePath(folder, name));
                if (variants.Contains(hole)) list.Add(HolePath(folder, name + "_b"));
            }
        return list.ToArray();
    }
}
