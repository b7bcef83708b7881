
namespace RiziVari.Backend.Contracts.Core;

/// <summary>
/// One operation of the service as it travels: its name (the endpoint), whether it acts for a session,
/// whether repeating it changes nothing more, and the largest request it accepts.
/// </summary>
public abstract class BackendOperation(string name, bool needsSession, bool idempotent, int maxRequestChars)
{
    public string Name { get; } = name;

    public bool NeedsSession { get; } = needsSession;

    /// <summary>True for reads: a transport may resend them after a lost connection.</summary>
    public bool Idempotent { get; } = idempotent;

    /// <summary>The largest request body, in characters, the service's bounds allow.</summary>
    public int MaxRequestChars { get; } = maxRequestChars;

    public abstract Type RequestType { get; }

    public abstract Type ResponseType { get; }

    public abstract TResult Accept<TResult>(IBackendOperationVisitor<TResult> visitor);

    public override string ToString() => Name;
}
