namespace Fathom.Engine.Audio;

/// <summary>The scene's audio backend. The host installs it; until then (and in tests) sources are silent.</summary>
public sealed class SceneAudio
{
    private readonly Scene _scene;
    private IAudioBackend? _backend;

    private SceneAudio(Scene scene) => _scene = scene;

    public static SceneAudio Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem(() => new SceneAudio(scene));
    }

    /// <summary>Sets the backend of a scene; sources already playing move over to it.</summary>
    public static void Install(Scene scene, IAudioBackend? backend) => Of(scene).Backend = backend;

    internal static IAudioBackend? BackendOf(Scene? scene) => scene?.FindSystem<SceneAudio>()?._backend;

    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            _backend = value;
            // Music started before the host was ready would otherwise stay silent for the whole run.
            foreach (var source in _scene.FindComponents<AudioSource>().ToArray())
                source.RestartVoice(value);
        }
    }
}
