using System.Reflection;

namespace Fathom.Game.Foundation;

/// <summary>
/// The game event bus. The groups are class-level; a new scene starts them afresh so that no
/// handler of an earlier scene is ever called.
/// </summary>
public sealed class EventService : Component
{
    public static ApplicationEvent Application { get; private set; } = Named(new ApplicationEvent(), "Application");
    public static UIEvent UI { get; private set; } = Named(new UIEvent(), "UI");
    public static LevelEvent Level { get; private set; } = Named(new LevelEvent(), "Level");
    public static ItemEvent Item { get; private set; } = Named(new ItemEvent(), "Item");
    public static PlayerEvent Player { get; private set; } = Named(new PlayerEvent(), "Player");
    public static ResourceEvent Resource { get; private set; } = Named(new ResourceEvent(), "Resource");
    public static AdEvent Ad { get; private set; } = Named(new AdEvent(), "Ad");
    public static DatabaseEvent Database { get; private set; } = Named(new DatabaseEvent(), "Database");

    internal static void ResetAll()
    {
        Application = Named(new ApplicationEvent(), "Application");
        UI = Named(new UIEvent(), "UI");
        Level = Named(new LevelEvent(), "Level");
        Item = Named(new ItemEvent(), "Item");
        Player = Named(new PlayerEvent(), "Player");
        Resource = Named(new ResourceEvent(), "Resource");
        Ad = Named(new AdEvent(), "Ad");
        Database = Named(new DatabaseEvent(), "Database");
    }

    /// <summary>Gives each event of the group its name, "Group.Event", for the log.</summary>
    private static T Named<T>(T group, string groupName) where T : class
    {
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(group);
            value?.GetType().GetProperty(nameof(GameEvent.Name))?.SetValue(value, $"{groupName}.{field.Name}");
        }
        return group;
    }
}
