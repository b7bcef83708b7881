
/*
 * Holds one page of match types, with the total beside it.
 */
namespace RiziVari.Backend.Contracts.Catalogue;

public sealed record GetMatchTypeDefinitionsResponse(IReadOnlyList<MatchTypeDefinition> Items, int Total, int Page, int PageSize);
