// The project's own and referenced namespaces, one per source folder.
global using RiziVari.Backend;
global using RiziVari.Backend.Accounts;
global using RiziVari.Backend.Catalogue;
global using RiziVari.Backend.Core;
global using RiziVari.Backend.Economy;
global using RiziVari.Backend.Leaderboards;
global using RiziVari.Backend.Matches;
global using RiziVari.Backend.PlayerData;
global using RiziVari.Backend.Push;
global using RiziVari.Backend.Scripts;
global using RiziVari.Backend.Storage;
global using RiziVari.Backend.Host;
