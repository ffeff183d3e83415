using System.Runtime.ExceptionServices;
using Fathom.Game.Art;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Sound;
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Session;

/// <summary>
/// What a game scene is made of that needs no scene: the painted art, the synthesised sounds with their table,
/// the tuning files and the log channels' files. <see cref="Start"/> makes each on a core of its own, and on the
/// side what the first build and the start-up would otherwise work out by reflection
/// (<see cref="GameStatics.Prepare"/>, <see cref="RecordJson.Prepare"/>); a host starts them before its window
/// exists and waits for <see cref="Ready"/> before the build, so the build itself never waits. Without them
/// <see cref="GameSceneBuilder"/> makes each in line as it takes it. One build takes them, and they are let go as
/// they are taken (the painted atlas is released once it is on the graphics card).
/// </summary>
public sealed class SceneIngredients
{
    private Func<SceneTuning>? _tuning;
    private Func<SoundCollection>? _sounds;
    private Func<ArtAtlas>? _art;
    private Func<(TolviDebugConfig, List<TolviDebugServices>)>? _logging;

    private SceneIngredients(string configsDirectory, int seed, Func<Func<object>, Func<object>> make)
    {
        ConfigsDirectory = configsDirectory;
        Seed = seed;
        _tuning = As<SceneTuning>(make(() => SceneTuning.Load(configsDirectory)));
        _sounds = As<SoundCollection>(make(() =>
            SoundCollectionFactory.Load(Path.Combine(configsDirectory, SoundCollectionFactory.FileName), ClipLibrary.Build(seed))));
        _art = As<ArtAtlas>(make(() => ArtLibrary.Build()));
        _logging = As<(TolviDebugConfig, List<TolviDebugServices>)>(make(() => ChannelLoggingAssets.Load(configsDirectory)));
    }

    public string ConfigsDirectory { get; }
    public int Seed { get; }

    /// <summary>Completes (never faults) once everything <see cref="Start"/> began is made or has failed.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Starts making everything on pool threads; wait for <see cref="Ready"/> before the build takes them.</summary>
    public static SceneIngredients Start(string configsDirectory, int seed)
    {
        var started = new List<Task>();
        var ingredients = new SceneIngredients(configsDirectory, seed, work =>
        {
            var task = Task.Run(work);
            started.Add(task);
            return () => Finished(task);
        });
        ingredients.Ready = Task.WhenAll(started).ContinueWith(_ => { }, TaskScheduler.Default);
        // Nobody waits for it: what is not ready in time is finished by its first user.
        _ = Task.Run(() =>
        {
            GameStatics.Prepare();
            RecordJson.Prepare(SettingsSample(configsDirectory));
        });
        return ingredients;
    }

    /// <summary>Each made on this thread when the build takes it, in the order it takes them.</summary>
    public static SceneIngredients InLine(string configsDirectory, int seed) => new(configsDirectory, seed, work => work);

    // A bad file is refused with its own exception, as if it had been read here.
    public SceneTuning TakeTuning() => Take(ref _tuning);
    public ArtAtlas TakeArt() => Take(ref _art);
    public SoundCollection TakeSounds() => Take(ref _sounds);
    public (TolviDebugConfig Config, List<TolviDebugServices> Channels) TakeLogging() => Take(ref _logging);

    /// <summary>Whether these were made for the same files and seed as <paramref name="options"/> asks for.</summary>
    public bool Suits(GameSceneOptions options) =>
        string.Equals(ConfigsDirectory, options.ConfigsDirectory, StringComparison.Ordinal) && Seed == options.Seed;

    private static Func<T> As<T>(Func<object> made) => () => (T)made();

    private static object Finished(Task<object> task)
    {
        if (!task.IsCompleted)
            throw new InvalidOperationException("The scene ingredients are not ready: wait for Ready before the build.");
        if (task.Exception is { } failed)
            ExceptionDispatchInfo.Capture(failed.InnerException ?? failed).Throw();
        return task.Result;
    }

    private static T Take<T>(ref Func<T>? made)
    {
        var take = made ?? throw new InvalidOperationException("These scene ingredients have been taken by a build already.");
        made = null;
        return take();
    }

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
}
