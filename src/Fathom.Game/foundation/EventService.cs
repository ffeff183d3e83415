
namespace Fathom.Game.Foundation;

/// <summary>
/// The game event bus. The groups are class-level; a new scene starts them afresh so that no
/// handler of an earlier scene is ever called.
/// </summary>
public sealed class EventService : Component
{
    public static ApplicationEvent Application { get; private set; } = new();
    public static UIEvent UI { get; private set; } = new();
    public static LevelEvent Level { get; private set; } = new();
    public static ItemEvent Item { get; private set; } = new();
    public static PlayerEvent Player { get; private set; } = new();
    public static ResourceEvent Resource { get; private set; } = new();
    public static AdEvent Ad { get; private set; } = new();
    public static DatabaseEvent Database { get; private set; } = new();

    internal static void ResetAll()
    {
        Application = new();
        UI = new();
        Level = new();
        Item = new();
        Player = new();
        Resource = new();
        Ad = new();
        Database = new();
    }
}
