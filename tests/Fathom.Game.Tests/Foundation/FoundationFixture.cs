/*
 * Resets the game's static state, captures the engine log and prepares an allocator with the
 * Controllers and Services channels. The scene is left inactive, so a test adds its components
 * first and then calls Scene.Activate, which publishes the allocator.
 */
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Foundation;

/// <summary>A fresh scene with the log channels wired and a capturing sink, as the composition root does it.</summary>
internal sealed class FoundationFixture : IDisposable
{
    public readonly Scene Scene;
    public readonly CapturingLogSink Log = new();
    public readonly TolviDebugService Controllers = new(true, "Controllers", new Color(1, 0.5f, 0, 1));
    public readonly TolviDebugService Services = new(true, "Services", new Color(0, 1, 0, 1));
    public readonly ServiceAllocator Allocator;

    public FoundationFixture(TolviDebugConfig? config = null)
    {
        // The reset comes before anything is built, so handlers and instances from an earlier test
        // cannot reach this one.
        GameStatics.ResetAll();
        EngineLog.AddSink(Log);
        Scene = new Scene();
        Allocator = new ServiceAllocator { _tolviDebugConfig = config ?? new TolviDebugConfig(true, true, true, true, true) };
        Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Controllers, Controllers));
        Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Services, Services));
        Scene.CreateObject("ServiceAllocator").AddComponent(Allocator);
    }

    public T Add<T>(string name) where T : Component, new() => Scene.CreateObject(name).AddComponent<T>();

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        // A config with the engine switch off leaves this static flag false, which would silence
        // later tests.
        EngineLog.Enabled = true;
    }
}

/// <summary>A named sender for raising events from tests.</summary>
internal sealed class Sender : Component { }
