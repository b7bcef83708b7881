using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>The worlds the game offers, the catalogue of holes and their scenes, and seeded course generation.</summary>
public sealed class CourseManager : SingletonComponent<CourseManager>
{
    public List<WorldInfo> worldSelectInfo = new();
    public WorldInfo? defaultWorld;

    public const string MixAndMatchWorld = "MixAndMatch";

    private static readonly List<string> holes = new();
    private static readonly List<string> variants = new();

    /// <summary>Whether the content holds a scene; tests stand in a build that holds every scene of the table.</summary>
    public static Func<string, bool> SceneExists = ContentDatabase.SceneExists;

    static CourseManager() => Engine.ResetHooks += () => SceneExists = ContentDatabase.SceneExists;

    public static IReadOnlyList<string> Holes => holes;

    public static IReadOnlyList<string> Variants => variants;

    protected override void OnAwake() => BuildCatalogue();

    /// <summary>Empties the catalogue so a test can build it for another kind of build.</summary>
    internal static void ClearCatalogue()
    {
        holes.Clear();
        variants.Clear();
    }

    /// <summary>Adds the build's holes and scenes; adding again changes nothing.</summary>
    internal static void BuildCatalogue()
    {
        var testBuild = BuildScenes.SceneCountInBuild == BuildScenes.GetTestBuildScenes().Count;
        foreach (var path in testBuild ? BuildScenes.testBuildLevels : BuildScenes.activeLevels)
        {
            var name = BuildScenes.SceneName(path);
            var hole = HoleOf(name);
            if (hole is not null && !holes.Contains(hole)) holes.Add(hole);
            if (!variants.Contains(name)) variants.Add(name);
        }
    }

    /// <summary>The hole of a scene name: its first two "_" parts ("RiziVari_1_b" is hole "RiziVari_1").</summary>
    private static string? HoleOf(string sceneName)
    {
        var parts = sceneName.Split('_');
        return parts.Length >= 2 ? parts[0] + "_" + parts[1] : null;
    }

    public static WorldInfo? GetWorldInfo(WorldId id)
    {
        if (Instance is not { } m) return null;
        return m.worldSelectInfo.Find(w => w is not null && w.worldId == id) ?? m.defaultWorld;
    }

    public static WorldInfo? GetWorldInfo(string? worldName)
    {
        if (Instance is not { } m) return null;
        return m.worldSelectInfo.Find(w => w is not null && w.worldCourseName == worldName) ?? m.defaultWorld;
    }

    public static WorldInfo? GetWorldInfo(int worldIndex)
    {
        if (Instance is not { } m) return null;
        return worldIndex >= 0 && worldIndex < m.worldSelectInfo.Count ? m.worldSelectInfo[worldIndex] : m.defaultWorld;
    }

    /// <exception cref="InvalidOperationException">There is no course manager.</exception>
    public static WorldInfo? GetWorldInfoForHole(string holeId)
    {
        var m = Instance ?? throw new InvalidOperationException("CourseManager: no course manager in the scene.");
        var world = m.worldSelectInfo.Find(w => w is not null && holeId.Contains(w.worldCourseName, StringComparison.Ordinal));
        if (world is not null) return world;
        if (!holeId.Contains("Tutorial", StringComparison.Ordinal)) Log.Error("World not found for holeId: " + holeId);
        return m.defaultWorld;
    }

    public static List<WorldInfo> GetWorlds() => Instance is { } m ? new List<WorldInfo>(m.worldSelectInfo) : new List<WorldInfo>();

    public static List<WorldInfo> GetUnlockedWorlds() => GetPresentWorlds().FindAll(WorldInfoHelper.IsUnlocked);

    /// <summary>
    /// The worlds whose hole scenes the game holds, all of them, in list order; a mixed course is offered
    /// while any world is. A world's scenes arriving is all it takes for it to be offered.
    /// </summary>
    public static List<WorldInfo> GetPresentWorlds()
    {
        var worlds = GetWorlds().FindAll(w => w is not null && w.worldId != WorldId.MixAndMatch && IsWorldPresent(w.worldCourseName));
        if (worlds.Count == 0) return worlds;
        return GetWorlds().FindAll(w => w is not null && (w.worldId == WorldId.MixAndMatch || worlds.Contains(w)));
    }

    /// <summary>Every scene of the build's table for the world exists in the content.</summary>
    public static bool IsWorldPresent(string courseName)
    {
        var prefix = courseName + "_";
        var scenes = variants.FindAll(v => v.StartsWith(prefix, StringComparison.Ordinal));
        return scenes.Count > 0 && scenes.TrueForAll(s => SceneExists(s));
    }

    public static WorldInfo? GetRandomUnlockedWorldInfo() => GetUnlockedWorlds().GetRandomElement();

    public static int GetWorldCount() => Instance?.worldSelectInfo.Count ?? 0;

    public static WorldFilter GetAllWorldsFilter()
    {
        var filter = WorldFilter.Empty;
        foreach (var w in GetPresentWorlds())
            if (w.worldId != WorldId.MixAndMatch) filter = filter.Add(w.worldId);
        return filter;
    }

    public static WorldFilter GetAllUnlockedWorldsFilter()
    {
        var filter = WorldFilter.Empty;
        foreach (var w in GetUnlockedWorlds()) filter = filter.Add(w.worldId);
        return filter;
    }

    public static WorldFilter ConvertWorldToFilter(WorldId id, bool includeLockedWorlds)
    {
        if (id != WorldId.MixAndMatch) return new WorldFilter(id);
        return includeLockedWorlds ? GetAllWorldsFilter() : GetAllUnlockedWorldsFilter();
    }

    public static WorldFilter ConvertWorldToFilter(string? worldCourseName, bool includeLockedWorlds) =>
        ConvertWorldToFilter(GetWorldInfo(worldCourseName)?.worldId ?? WorldId.None, includeLockedWorlds);

    /// <summary>The holes the filter's worlds offer, by the filter's world order, then catalogue order.</summary>
    public static List<string> GetAvailableHoles(WorldFilter filter)
    {
        if (TutorialFlowController.activeTutorial == TutorialId.StartNewGame)
        {
            // A world without tutorial holes would get an empty course; it draws from its own holes instead.
            var tutorial = AvailableFrom(BuildScenes.tutorialStartNewGameLevels, filter);
            if (tutorial.Count > 0) return tutorial;
        }
        return AvailableFrom(holes, filter);
    }

    private static List<string> AvailableFrom(IReadOnlyList<string> source, WorldFilter filter)
    {
        var available = new List<string>();
        foreach (var id in filter.Ids)
        {
            var courseName = GetWorldInfo(id)?.worldCourseName;
            if (string.IsNullOrEmpty(courseName) || courseName == MixAndMatchWorld || courseName == nameof(WorldId.None)) continue;
            // A course never holds a scene the game lacks.
            if (!IsWorldPresent(courseName)) continue;
            foreach (var hole in source)
                if (IsHoleOfWorld(hole, courseName) && !available.Contains(hole)) available.Add(hole);
        }
        return available;
    }

    /// <summary>
    /// Distinct holes of the filter's worlds in an order fixed by the seed, one scene variant each. Nothing may
    /// draw from the shared generator between the shuffle and the last variant.
    /// </summary>
    public static List<string> GenerateCourse(int holeCount, WorldFilter filter, int seed)
    {
        var available = GetAvailableHoles(filter);
        available.ShuffleWithSeed(seed);
        var course = new List<string>();
        for (var i = 0; i < available.Count && course.Count < holeCount; i++) course.Add(ChooseVariant(available[i]));
        return course;
    }

    public static List<string> GenerateCourse(int holeCount, WorldFilter filter) => GenerateCourse(holeCount, filter, GenerateSeed());

    public static List<string> GenerateCourse(int holeCount, string? world, int seed, bool includeLockedWorlds) =>
        GenerateCourse(holeCount, ConvertWorldToFilter(world, includeLockedWorlds), seed);

    public static List<string> GenerateCourse(int holeCount, string? world) => GenerateCourse(holeCount, world, GenerateSeed(), false);

    /// <summary>
    /// Fresh holes for the unplayed end of a course: distinct from each other and from the holes kept,
    /// which the plain generation cannot promise when its draw meets a hole already in the course.
    /// </summary>
    public static List<string> GenerateRemainingHoles(IReadOnlyList<string> keptHoles, int holeCount, WorldFilter filter, int seed)
    {
        var kept = new HashSet<string>(keptHoles.Select(h => HoleOf(h ?? "") ?? ""));
        var available = GetAvailableHoles(filter).FindAll(h => !kept.Contains(h));
        available.ShuffleWithSeed(seed);
        var course = new List<string>();
        for (var i = 0; i < available.Count && course.Count < holeCount; i++) course.Add(ChooseVariant(available[i]));
        return course;
    }

    /// <summary>A seed that tests (and the match autoplay) set to play one known course; null in the game.</summary>
    internal static int? fixedSeed;

    /// <summary>Day of the year of the local date plus the current millisecond: 1 to 1365.</summary>
    public static int GenerateSeed() => fixedSeed ?? DateTime.Now.DayOfYear + DateTime.Now.Millisecond;

    private static bool IsHoleOfWorld(string hole, string courseName) => hole.Contains(courseName, StringComparison.Ordinal);

    private static string ChooseVariant(string hole)
    {
        var candidates = variants.FindAll(v => HoleOf(v) == hole);
        if (candidates.Count == 0)
        {
            LogFile.LogError("CourseManager does not have definition for hole: " + hole);
            return "";
        }
        return candidates.GetRandomElement()!;
    }
}
