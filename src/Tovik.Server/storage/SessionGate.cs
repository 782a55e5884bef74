namespace Tovik.Server.Storage;

/// <summary>
/// A request's session check, for a store that may answer the session from what its node confirmed
/// before instead of reading it. Such a session is pending: the request's player write checks it in
/// its own statement, and a request that ends without that write must read it before it answers.
/// </summary>
public sealed class SessionGate
{
    private static readonly AsyncLocal<SessionGate?> _current = new();

    /// <summary>The session answered without a read and not confirmed since; null when there is none.</summary>
    public SessionRecord? Pending { get; private set; }

    /// <summary>Whether the database answered that the pending session is gone (replaced or removed).</summary>
    public bool Gone { get; private set; }

    /// <summary>The gate of the request running on this flow, if it opened one.</summary>
    internal static SessionGate? Current => _current.Value;

    /// <summary>Opens a gate for the request running on this flow and everything it awaits.</summary>
    public static SessionGate Open()
    {
        var gate = new SessionGate();
        _current.Value = gate;
        return gate;
    }

    internal void Defer(SessionRecord session) => Pending = session;

    internal void Confirm() => Pending = null;

    /// <summary>The pending session is gone: the request must answer as to a gone session.</summary>
    internal GoneException Refuse()
    {
        Pending = null;
        Gone = true;
        return new GoneException();
    }

    /// <summary>Thrown by a store whose statement found the request's pending session gone; nothing was stored.</summary>
    internal sealed class GoneException : Exception
    {
        public GoneException()
            : base("The request's session is gone.")
        {
        }
    }
}
