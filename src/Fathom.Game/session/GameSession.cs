/*
 * Carries the results of building a scene to whoever holds it, as plain references with no logic.
 * Every property is both required and init-only: the compiler rejects an object initializer that
 * leaves one out, and a reference cannot be replaced afterwards, so a holder can keep it for the
 * session's lifetime.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;
using Fathom.Game.Screens.Layout;
using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Session;

/// <summary>A built game scene and the parts a host or a test reaches for.</summary>
public sealed class GameSession
{
    public required Scene Scene { get; init; }
    public required Camera Camera { get; init; }
    public required TextureRegistry Textures { get; init; }
    public required SpriteAtlas Atlas { get; init; }
    public required InlineSpriteSheet InlineSprites { get; init; }
    public required ScreenLayout Screens { get; init; }
    public required GameplayObjects Gameplay { get; init; }
    public required ApplicationService Application { get; init; }
    public required AdNetworkStandIn AdNetwork { get; init; }
    public required ConsentStandIn Consent { get; init; }
    public required AttributionStandIn Attribution { get; init; }
    public required StartupProblemPanel StartupProblem { get; init; }
    public required PausePanel Pause { get; init; }
}
