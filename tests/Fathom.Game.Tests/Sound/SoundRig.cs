using Fathom.Engine.Audio;
using Fathom.Game.Sound.Synthesis;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Sound;

namespace Fathom.Game.Tests.Sound;

/// <summary>The synthesized clips and the shipped sound table, built once for all sound tests.</summary>
internal static class SoundAssets
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> LazyClips = new(() => ClipLibrary.Build());

    public static IReadOnlyDictionary<string, AudioClip> Clips => LazyClips.Value;

    public static string ShippedPath => Path.Combine(TestPaths.Configs, SoundCollectionFactory.FileName);

    public static SoundCollection Shipped() => SoundCollectionFactory.Load(ShippedPath, Clips);
}

/// <summary>
/// A scene as the composition root builds it for sound: log channels, a sound controller on the given table,
/// the preferences file in a temporary data directory, stepped by a headless host.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    private readonly string _previousDataPath;
    private readonly bool _ownsData;

    public SoundRig(SoundCollection? collection = null, TempDir? data = null)
    {
        GameStatics.ResetAll();
        _previousDataPath = AppPlatform.PersistentDataPath;
        _ownsData = data is null;
        Data = data ?? new TempDir();
        AppPlatform.PersistentDataPath = Data.Path;
        GameRandom.Initialize(7);
        EngineLog.AddSink(Log);

        Scene = new Scene();
        var allocator = new ServiceAllocator { _tolviDebugConfig = new TolviDebugConfig(true, true, true, true, true) };
        allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Controllers, new TolviDebugService(true, "Controllers", new Color(1, 0.5f, 0, 1))));
        allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Configs, new TolviDebugService(true, "Configs", new Color(1, 1, 0, 1))));
        Scene.CreateObject("ServiceAllocator").AddComponent(allocator);

        var table = collection ?? SoundAssets.Shipped();
        Controller = new SoundController { soundCollection = table, poolSize = table.poolSize };
        Scene.CreateObject("SoundController").AddComponent(Controller);
        Sender = Scene.CreateObject("UIEventMediator").AddComponent<Sender>();
        Scene.Activate();
        Host = new HeadlessHost(Scene);
        Host.Step();
    }

    public TempDir Data { get; }
    public CapturingLogSink Log { get; } = new();
    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public SoundController Controller { get; }
    public Sender Sender { get; }

    public IEnumerable<AudioSource> Effects =>
        Controller.SceneObject.GetComponentsInChildren<AudioSource>().Where(s => !ReferenceEquals(s, Controller.Bgm));

    /// <summary>Clip names of the effects sounding now.</summary>
    public List<string> Sounding() => Effects.Where(s => s.IsPlaying).Select(s => s.Clip!.name).ToList();

    public int Count(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Steps until every effect has stopped and gone back into the pool.</summary>
    public void SettleEffects() =>
        Host.StepUntil(() => Controller.IdleSourceCount == Controller.poolSize, maxFrames: 600, what: "all effects to end");

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        EngineLog.Enabled = true;
        AppPlatform.PersistentDataPath = _previousDataPath;
        if (_ownsData) Data.Dispose();
    }
}
