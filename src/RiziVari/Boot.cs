using RiziVari.Game.Core;
using RiziVari.Game.Golf;
using RiziVari.Runtime;

namespace RiziVari;

/// <summary>What every way of starting the game does before the first scene.</summary>
internal static class Boot
{
    public static void Setup(CommandLine options)
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GameFramework.Initialise();
        GolfLayers.Define();
    }

    public static void LoadFirstScene(CommandLine options)
    {
        SceneManager.LoadScene(options.Scene);
    }
}
