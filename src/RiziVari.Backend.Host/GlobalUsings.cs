// The project's own and referenced namespaces, one per source folder.
global using RiziVari.Backend;
global using RiziVari.Backend.Core;
global using RiziVari.Backend.Host;
