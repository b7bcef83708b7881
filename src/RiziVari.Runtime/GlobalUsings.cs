// The runtime's namespaces, which every file may use; the game's and the backend's a file uses are its own usings.
global using RiziVari.Runtime.Content;
global using RiziVari.Runtime.Inputs;
global using RiziVari.Runtime.Logging;
global using RiziVari.Runtime.Loop;
global using RiziVari.Runtime.Maths;
global using RiziVari.Runtime.Objects;
global using RiziVari.Runtime.Particles;
global using RiziVari.Runtime.Rendering;
global using RiziVari.Runtime.Routines;
global using RiziVari.Runtime.Serialization;
global using RiziVari.Runtime.Text;
global using RiziVari.Runtime.UI;
