using Fathom.Desktop.Sound;
using Fathom.Desktop.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Hosting;

/// <summary>Everything the host hands a scene when it loads.</summary>
public sealed record HostServices(
    HostOptions Options,
    GraphicsDevice Graphics,
    Fonts Fonts,
    IAudioOutput Audio,
    AssetPaths Assets,
    IHostControl Host);
