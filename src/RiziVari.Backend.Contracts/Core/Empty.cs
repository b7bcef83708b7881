
namespace RiziVari.Backend.Contracts.Core;

/// <summary>The response (or request) of an operation that carries no fields.</summary>
public sealed record Empty
{
    public static readonly Empty Value = new();
}
