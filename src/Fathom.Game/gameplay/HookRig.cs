
namespace Fathom.Game.Gameplay;

/// <summary>The scene objects of the rig: the hook (tag "Player"), its bobber, the line and the boat with the rod.</summary>
public sealed record HookRig(SceneObject Hook, PlayerView PlayerView, BobberView BobberView, LineView LineView, SceneObject Boat);
