using Fathom.Game.Art;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Sound;
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Session;

/// <summary>
/// What a game scene is made of that needs no scene: the painted art, the synthesised sounds with their table,
/// the tuning files and the log channels' files; and, on the side, what the first build and the start-up would
/// otherwise work out by reflection (<see cref="GameStatics.Prepare"/>, <see cref="RecordJson.Prepare"/>).
/// They share nothing, so each is made on a core of its own, and a host may start them before its window
/// exists; <see cref="GameSceneBuilder"/> waits for what is not ready yet. One build takes them, and they are
/// let go as they are taken (the painted atlas is released once it is on the graphics card).
/// </summary>
public sealed class SceneIngredients
{
    private Task<ArtAtlas>? _art;
    private Task<SoundCollection>? _sounds;
    private Task<SceneTuning>? _tuning;
    private Task<(TolviDebugConfig, List<TolviDebugServices>)>? _logging;

    private SceneIngredients(string configsDirectory, int seed)
    {
        ConfigsDirectory = configsDirectory;
        Seed = seed;
        _art = Task.Run(() => ArtLibrary.Build());
        _sounds = Task.Run(() => SoundCollectionFactory.Load(Path.Combine(configsDirectory, SoundCollectionFactory.FileName), ClipLibrary.Build(seed)));
        _tuning = Task.Run(() => SceneTuning.Load(configsDirectory));
        _logging = Task.Run(() => ChannelLoggingAssets.Load(configsDirectory));
        // Nobody waits for it: a reader not ready in time is finished by its first user.
        _ = Task.Run(() =>
        {
            GameStatics.Prepare();
            RecordJson.Prepare(SettingsSample(configsDirectory));
        });
    }

    public string ConfigsDirectory { get; }
    public int Seed { get; }

    public static SceneIngredients Start(string configsDirectory, int seed) => new(configsDirectory, seed);

    // A bad tuning file is refused with its own exception, as if it had been read here.
    public SceneTuning TakeTuning() => Take(ref _tuning);
    public ArtAtlas TakeArt() => Take(ref _art);
    public SoundCollection TakeSounds() => Take(ref _sounds);
    public (TolviDebugConfig Config, List<TolviDebugServices> Channels) TakeLogging() => Take(ref _logging);

    /// <summary>The seed settings shipped beside the tuning files, if they can be read; only a warm-up uses them.</summary>
    private static string? SettingsSample(string configsDirectory)
    {
        try
        {
            return File.ReadAllText(Path.Combine(configsDirectory, "..", "cloud", "GameSettings.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static T Take<T>(ref Task<T>? made)
    {
        var task = made ?? throw new InvalidOperationException("These scene ingredients have been taken by a build already.");
        made = null;
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Whether these were made for the same files and seed as <paramref name="options"/> asks for.</summary>
    public bool Suits(GameSceneOptions options) =>
        string.Equals(ConfigsDirectory, options.ConfigsDirectory, StringComparison.Ordinal) && Seed == options.Seed;
}
