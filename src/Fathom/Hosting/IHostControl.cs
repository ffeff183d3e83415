namespace Fathom.Desktop.Hosting;

/// <summary>What a scene may ask of the host window.</summary>
public interface IHostControl
{
    /// <summary>Ends the frame loop after the current frame; <see cref="FathomGame.ExitCode"/> becomes <paramref name="exitCode"/>.</summary>
    void Quit(int exitCode = HostEntry.ExitOk);

    bool IsFullScreen { get; }

    void ToggleFullScreen();
}
