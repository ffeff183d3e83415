using Fathom.Engine.Audio;
using Fathom.Game.Art;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Session;

/// <summary>
/// What a game scene is made of that needs no scene: the painted art, the synthesised sounds and the tuning
/// files (and, on the side, the record readers the start-up uses, see <see cref="RecordJson.Prepare"/>). They share nothing, so each is made on a core of its own, and a host may start them before its window
/// exists; <see cref="GameSceneBuilder"/> waits for what is not ready yet. One build takes them, and they are
/// let go as they are taken (the painted atlas is released once it is on the graphics card).
/// </summary>
public sealed class SceneIngredients
{
    private Task<ArtAtlas>? _art;
    private Task<IReadOnlyDictionary<string, AudioClip>>? _clips;
    private Task<SceneTuning>? _tuning;

    private SceneIngredients(string configsDirectory, int seed)
    {
        ConfigsDirectory = configsDirectory;
        Seed = seed;
        _art = Task.Run(() => ArtLibrary.Build());
        _clips = Task.Run(() => ClipLibrary.Build(seed));
        _tuning = Task.Run(() => SceneTuning.Load(configsDirectory));
        // Nobody waits for it: a reader not ready in time is finished by its first user.
        _ = Task.Run(() => RecordJson.Prepare(SettingsSample(configsDirectory)));
    }

    public string ConfigsDirectory { get; }
    public int Seed { get; }

    public static SceneIngredients Start(string configsDirectory, int seed) => new(configsDirectory, seed);

    // A bad tuning file is refused with its own exception, as if it had been read here.
    public SceneTuning TakeTuning() => Take(ref _tuning);
    public ArtAtlas TakeArt() => Take(ref _art);
    public IReadOnlyDictionary<string, AudioClip> TakeClips() => Take(ref _clips);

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
