
namespace RiziVari.Backend.Contracts.Catalogue;

/// <summary>Page numbers start at 1.</summary>
public sealed record GetMatchTypeDefinitionsRequest(int Page = 1);
