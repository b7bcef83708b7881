using RiziVari.Runtime;

namespace RiziVari;

/// <summary>What every way of starting the game does before the first scene.</summary>
internal static class Boot
{
    public static void Setup(CommandLine options)
    {
        ContentDatabase.Install();
    }

    public static void LoadFirstScene(CommandLine options)
    {
        SceneManager.LoadScene(options.Scene);
    }
}
