/*
 * Carries one page of match type definitions with its paging figures.
 */
namespace RiziVari.Backend.Catalogue;

public sealed record GetMatchTypeDefinitionsResponse(IReadOnlyList<MatchTypeDefinition> Items, int Total, int Page, int PageSize);
