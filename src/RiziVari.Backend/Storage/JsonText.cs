
namespace RiziVari.Backend.Storage;

/// <summary>A parameter holding JSON text, for a column PostgreSQL keeps as jsonb; SQLite stores the text.</summary>
internal readonly record struct JsonText(string Text);
