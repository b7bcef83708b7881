// The project's own namespaces, one per source folder.
global using RiziVari.Backend.Contracts.Accounts;
global using RiziVari.Backend.Contracts.Catalogue;
global using RiziVari.Backend.Contracts.Core;
global using RiziVari.Backend.Contracts.Economy;
global using RiziVari.Backend.Contracts.Leaderboards;
global using RiziVari.Backend.Contracts.Matches;
global using RiziVari.Backend.Contracts.PlayerData;
global using RiziVari.Backend.Contracts.Push;
global using RiziVari.Backend.Contracts.Scripts;
