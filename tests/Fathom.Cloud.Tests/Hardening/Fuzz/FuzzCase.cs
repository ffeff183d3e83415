using Fathom.Cloud.Stores;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>What a success answer to a case means for the model of the store.</summary>
public abstract record Effect
{
    /// <summary>A read of one document: its answer must be the model's document, a 404 the model's absence.</summary>
    public sealed record Read(DocumentKey Key) : Effect;

    /// <summary>A write of one document; <paramref name="Sent"/> is the value tree when the test built it, to compare with the answer.</summary>
    public sealed record Write(DocumentKey Key, Dictionary<string, object?>? Sent) : Effect;

    public sealed record Delete(DocumentKey Key) : Effect;

    /// <summary>A user's request on a path the test did not resolve: it may only have read what the user may read.</summary>
    public sealed record ReadAnyReadable(string Uid) : Effect;

    /// <summary>A user's request on an unresolved path: if it wrote at all, only the user's own document may have changed.</summary>
    public sealed record WriteOwn(string Uid) : Effect;

    public sealed record DeleteOwn(string Uid) : Effect;

    public sealed record Events(string Uid, byte[] Body) : Effect;

    public sealed record Attribution(string Uid) : Effect;

    /// <summary>Health, sign-in, or an answer that changes nothing.</summary>
    public sealed record Nothing : Effect;
}

/// <summary>
/// One generated request, the answers the rules allow for it, and its effect on success. Status 0 (no answer)
/// is allowed only where the test itself hung up mid-request.
/// </summary>
public sealed record FuzzCase(string Class, byte[] Request, IReadOnlySet<int> Allowed, Effect Effect, bool HalfClose = false, string Note = "")
{
    public static IReadOnlySet<int> Only(params int[] statuses) => statuses.ToHashSet();
}
