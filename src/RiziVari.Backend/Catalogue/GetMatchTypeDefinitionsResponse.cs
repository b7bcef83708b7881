namespace RiziVari.Backend;

public sealed record GetMatchTypeDefinitionsResponse(IReadOnlyList<MatchTypeDefinition> Items, int Total, int Page, int PageSize);
