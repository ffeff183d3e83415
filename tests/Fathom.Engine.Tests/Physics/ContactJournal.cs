namespace Fathom.Engine.Tests.Physics;

/// <summary>Writes "object<-other" for each begin-overlap call it gets; may run an action on the call.</summary>
internal sealed class ContactJournal : Component
{
    public List<string> Entries = null!;
    public Action<Collider2D>? OnEnter;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Entries.Add($"{Name}<-{other.Name}");
        OnEnter?.Invoke(other);
    }
}
