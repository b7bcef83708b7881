// The test project's own namespaces beside the game's (linked from the game project).
global using RiziVari.Tools.HoleSolver;
